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

    /// <summary>
    /// A hidden two-button question: its message and a "Load" button (the main answer) beside a "NotLoad" button,
    /// texts from the language tables under <paramref name="keyPrefix"/> (".message", ".load", ".keep").
    /// </summary>
    public static AnimatedDialog Question(Node parent, string name, string keyPrefix, Action load, Action keep)
    {
        var size = new Vector2(900, 560);
        var (node, panel) = Create(parent, name, size);
        var message = UiKit.Place(panel, "Message", new Vector2(0, -90), new Vector2(size.X - 128, 240));
        UiKit.LocalizedText(message, "Text", keyPrefix + ".message", Theme.TextBody, Theme.TextPrimary).label!.Wrap = true;
        UiKit.LocalizedButton(panel, "Load", keyPrefix + ".load", new Vector2(-200, 170), new Vector2(360, Theme.ButtonHeight)).onClick += load;
        UiKit.LocalizedButton(panel, "NotLoad", keyPrefix + ".keep", new Vector2(200, 170), new Vector2(360, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary).onClick += keep;
        var dialog = node.AddComponent<AnimatedDialog>();
        node.SetActive(false);
        return dialog;
    }
}
