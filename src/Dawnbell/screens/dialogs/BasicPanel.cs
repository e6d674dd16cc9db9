/*
 * Builds a card from a header strip, a thin rule and a stretched Body that takes the remaining
 * height. Create lays out the nodes and returns the component; callers then put content under Body
 * and retitle through headerText. On a stretched node, a negative Size means that much less than
 * its parent.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Dialogs;

/// <summary>A card with a header text over its content area "Body".</summary>
public sealed class BasicPanel : Component
{
    public const float HeaderHeight = 80;
    public const float BodyPadding = 24;

    private Label header = null!;

    public string headerText
    {
        get => header.Text;
        set
        {
            header.Text = value;
            // The size depends on the text, so it is set again with each title: one holding wide
            // characters gets 56 * 0.92 = 51.52.
            header.FontSize = Theme.SizeFor(Theme.TextHeading, value);
        }
    }

    /// <summary>Where the panel's content goes, below the header.</summary>
    public Node Body { get; private set; } = null!;

    public static BasicPanel Create(Node parent, string name, Vector2 position, Vector2 size, string title)
    {
        var node = UiKit.Place(parent, name, position, size);
        UiKit.Card(node);
        var band = node.AddChild("Header");
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        band.Size = new Vector2(-2 * Theme.RadiusLarge, HeaderHeight);
        var panel = node.AddComponent<BasicPanel>();
        band.Position = new Vector2(0, BodyPadding / 2);
        panel.header = UiKit.Text(band, "Text", title, Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleLeft);
        panel.headerText = title;
        var rule = UiKit.Place(node, "Rule", new Vector2(0, HeaderHeight + (BodyPadding / 2)), new Vector2(size.X - (2 * Theme.RadiusLarge), 3));
        rule.AnchorMin = rule.AnchorMax = new Vector2(0.5f, 0);
        var image = rule.AddComponent<Image>();
        image.Color = Theme.Line;
        image.CornerRadius = 2;
        panel.Body = node.AddChild("Body");
        panel.Body.AnchorMin = Vector2.Zero;
        panel.Body.AnchorMax = Vector2.One;
        panel.Body.Pivot = new Vector2(0.5f, 1);
        // Takes 80 + 2 * 24 = 128 off the card's height. With its bottom edge 24 up, the body
        // starts 104 below the card's top, 12 past the rule's position.
        panel.Body.Size = new Vector2(-2 * Theme.RadiusLarge, -HeaderHeight - (2 * BodyPadding));
        panel.Body.Position = new Vector2(0, -BodyPadding);
        return panel;
    }
}
