/*
 * Builds the licence list as a hidden panel over the help screen: a scrim, a card with one entry
 * per id in Components, a footer and a close button. Texts are looked up by keys made from each
 * id, so a new component needs its id here and three localized texts. The component keeps no state
 * and does not show or hide itself: the caller supplies the close action and switches the returned
 * view's node on and off.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Help;

/// <summary>The licences of the third-party components Dawnbell ships, one entry each: its name, its licence and its notice.</summary>
public sealed class LicenceView : Component
{
    /// <summary>The components, by the key stem of their rows ("licence.&lt;id&gt;.name", ".licence", ".notice").</summary>
    public static readonly string[] Components =
    [
        "mplus", "raylib", "raylibCs", "sqlite", "sqliteProvider", "dataSqlite", "nvorbis", "nlayer", "dotnet",
    ];

    /// <summary>
    /// The distance from one entry to the next; the entry itself is 12 shorter, leaving that as the
    /// gap. The footer is placed from it too, so a change moves both.
    /// </summary>
    private const float EntryHeight = 142;

    /// <summary>
    /// The close action has to hide the panel, since the button does nothing beyond calling it.
    /// </summary>
    public static LicenceView Build(Node canvas, Action close)
    {
        var panel = UiKit.Fill(canvas, "LicenceView");
        panel.AddComponent<Overlay>().SortingOrder = 50;
        UiKit.Fill(panel, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var card = UiKit.Fill(panel, "Card", Theme.Spacing);
        UiKit.Card(card);
        PanelEntrance.Add(panel, card);
        var title = UiKit.At(card, "Title", new Vector2(56, 40), new Vector2(900, 100));
        UiKit.LocalizedText(title, "Text", "help.licence.title", Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleLeft);
        for (var i = 0; i < Components.Length; i++)
        {
            var id = Components[i];
            // Entries start 160 below the card's top, under the title: entry 0 is at 160 and entry
            // 3 at 160 + 3 * 142 = 586.
            var entry = UiKit.At(card, id, new Vector2(56, 160 + (i * EntryHeight)), new Vector2(904, EntryHeight - 12));
            var name = UiKit.At(entry, "Name", Vector2.Zero, new Vector2(560, 56));
            // Name and licence share one line, 560 + 344 = 904 wide, the entry's full width;
            // shrinking keeps a long text inside its part.
            UiKit.LocalizedText(name, "Text", $"licence.{id}.name", Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleLeft).label!.ShrinkToFit = true;
            var licence = UiKit.At(entry, "Licence", new Vector2(560, 0), new Vector2(344, 56));
            UiKit.LocalizedText(licence, "Text", $"licence.{id}.licence", Theme.TextCaption, Theme.AccentPressed, TextAnchor.MiddleRight).label!.ShrinkToFit = true;
            var notice = UiKit.At(entry, "Notice", new Vector2(0, 58), new Vector2(904, 70));
            var noticeText = UiKit.LocalizedText(notice, "Text", $"licence.{id}.notice", Theme.TextCaption * 0.8f, Theme.TextSecondary, TextAnchor.UpperLeft);
            // The notice may wrap, but its box ends at 58 + 70 = 128 of the entry's 130 units, so
            // a longer text has no spare room before the next entry.
            noticeText.label!.Wrap = true;
            noticeText.label.LineSpacing = 1.15f;
        }

        // Follows the last entry: nine components put it at 160 + 9 * 142 = 1438, and each further
        // one pushes it 142 closer to the close button, which is fixed to the card's bottom.
        var footer = UiKit.At(card, "Footer", new Vector2(56, 160 + (Components.Length * EntryHeight)), new Vector2(904, 110));
        var footerText = UiKit.LocalizedText(footer, "Text", "help.licence.footer", Theme.TextCaption * 0.8f, Theme.TextSecondary, TextAnchor.UpperLeft);
        footerText.label!.Wrap = true;
        var closeButton = UiKit.LocalizedButton(card, "CloseButton", "common.button.close", new Vector2(0, -40), new Vector2(440, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary);
        // Anchor and pivot at Y = 1 tie the button to the card's bottom edge, so the offset of -40
        // lifts it 40 units above that edge.
        closeButton.Node.AnchorMin = closeButton.Node.AnchorMax = new Vector2(0.5f, 1);
        closeButton.Node.Pivot = new Vector2(0.5f, 1);
        closeButton.onClick += close;
        var view = panel.AddComponent<LicenceView>();
        // Hidden once complete; it appears when its owner activates the node.
        panel.SetActive(false);
        return view;
    }
}
