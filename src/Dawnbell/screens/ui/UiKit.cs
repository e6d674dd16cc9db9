using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Screens.UI;

/// <summary>Builders for the themed pieces screens are made of: cards, labels and buttons.</summary>
public static class UiKit
{
    public enum ButtonStyle
    {
        Primary,
        Secondary,
        Quiet,
    }

    /// <summary>A node of <paramref name="size"/> at <paramref name="position"/> from its parent's centre.</summary>
    public static Node Place(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.Position = position;
        node.Size = size;
        return node;
    }

    /// <summary>A node of <paramref name="size"/> whose top-left corner is <paramref name="topLeft"/> from its parent's top-left.</summary>
    public static Node At(Node parent, string name, Vector2 topLeft, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = Vector2.Zero;
        node.Position = topLeft;
        node.Size = size;
        return node;
    }

    /// <summary>A node that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0)
    {
        var node = parent.AddChild(name);
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Size = new Vector2(-2 * inset, -2 * inset);
        return node;
    }

    /// <summary>A raised white surface with rounded corners and a soft shadow.</summary>
    public static Image Card(Node node, float radius = Theme.RadiusLarge, Color? color = null)
    {
        node.AddComponent<Shadow>().CornerRadius = radius;
        var image = node.AddComponent<Image>();
        image.Color = color ?? Theme.Surface;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(Node parent, string name, string text, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = parent.AddChild(name).AddComponent<Label>();
        label.Node.AnchorMin = Vector2.Zero;
        label.Node.AnchorMax = Vector2.One;
        label.Node.Size = Vector2.Zero;
        label.Text = text;
        label.FontSize = Theme.SizeFor(size, text);
        label.Color = color;
        anchor.ApplyTo(label);
        return label;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the current language, following every change of language.</summary>
    public static LanguageTypeToLabel LocalizedText(Node parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, params object[] arguments)
    {
        var label = Text(parent, name, string.Empty, size, color, anchor);
        return Localize(label, key, size, arguments);
    }

    /// <summary>Makes <paramref name="label"/> show the text of <paramref name="key"/> (at <paramref name="size"/>, smaller for Japanese) from now on.</summary>
    public static LanguageTypeToLabel Localize(Label label, string key, float size, params object[] arguments)
    {
        var localized = label.Node.AddComponent<LanguageTypeToLabel>();
        localized.label = label;
        localized.BaseFontSize = size;
        localized.SetKey(key, arguments);
        return localized;
    }

    /// <summary>A <see cref="Button"/> whose caption is the text of <paramref name="key"/> in the current language.</summary>
    public static ZuvaroButton LocalizedButton(Node parent, string name, string key, Vector2 position, Vector2 size, ButtonStyle style = ButtonStyle.Primary)
    {
        var button = Button(parent, name, string.Empty, position, size, style);
        Localize(button.Node.Find("Label")!.GetComponent<Label>()!, key, Theme.TextButton);
        return button;
    }

    /// <summary>A debounced pill button with its label, pressed tint and press reaction.</summary>
    public static ZuvaroButton Button(Node parent, string name, string text, Vector2 position, Vector2 size, ButtonStyle style = ButtonStyle.Primary)
    {
        var node = Place(parent, name, position, size);
        if (style != ButtonStyle.Quiet)
        {
            node.AddComponent<Shadow>().CornerRadius = size.Y / 2;
        }

        var image = node.AddComponent<Image>();
        image.CornerRadius = size.Y / 2;
        image.Color = style switch
        {
            ButtonStyle.Primary => Theme.Accent,
            ButtonStyle.Secondary => Theme.Surface,
            _ => Theme.SurfaceVariant,
        };
        if (style == ButtonStyle.Secondary)
        {
            image.OutlineWidth = 4;
            image.OutlineColor = Theme.Accent;
        }

        Text(node, "Label", text, Theme.TextButton, style == ButtonStyle.Primary ? Theme.OnAccent : Theme.TextPrimary);
        var button = node.AddComponent<ZuvaroButton>();
        button.TargetImage = image;
        var reaction = node.AddComponent<ButtonReactionController>();
        reaction.reactionTransform = node;
        reaction.scaleAnimation = ButtonReactionController.ThemeCurve;
        return button;
    }
}
