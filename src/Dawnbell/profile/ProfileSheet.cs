using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Profile;

/// <summary>A card over a scrim that keeps touches from what lies below: the frame of the profile panel and of its menus.</summary>
internal static class ProfileSheet
{
    public static (Node Root, Node Card) Build(Node parent, string name, string titleKey, Vector2 cardSize, int sortingOrder)
    {
        var root = UiKit.Fill(parent, name);
        root.AddComponent<Overlay>().SortingOrder = sortingOrder;
        UiKit.Fill(root, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var card = UiKit.Place(root, "Card", Vector2.Zero, cardSize);
        UiKit.Card(card);
        var heading = UiKit.At(card, "Title", new Vector2(64, 40), new Vector2(cardSize.X - 128, 100));
        UiKit.LocalizedText(heading, "Text", titleKey, Theme.TextTitle, Theme.TextPrimary, TextAnchor.MiddleLeft);
        root.SetActive(false);
        return (root, card);
    }
}
