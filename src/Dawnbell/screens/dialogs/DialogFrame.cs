using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// The layout every animated dialog shares: a full-screen layer above the screen with a "Scrim" that dims and
/// blocks what is below, and a centred "Panel" card that holds the content.
/// </summary>
public static class DialogFrame
{
    /// <summary>Dialogs draw above the screen and below the fade.</summary>
    public const int SortingOrder = 60;

    public static (Node Dialog, Node Panel) Create(Node parent, string name, Vector2 panelSize)
    {
        var dialog = UiKit.Fill(parent, name);
        dialog.AddComponent<Overlay>().SortingOrder = SortingOrder;
        var scrim = UiKit.Fill(dialog, "Scrim");
        scrim.AddComponent<Image>().Color = Theme.Scrim;
        var panel = UiKit.Place(dialog, "Panel", Vector2.Zero, panelSize);
        UiKit.Card(panel);
        return (dialog, panel);
    }
}
