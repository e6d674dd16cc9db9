/*
 * Builds the nodes that simple screens are made of: each public method adds a new child under the
 * given parent, sets up its components and returns the node or component for further changes.
 * PillButton draws its caption through Text and adds a PressTint, which repaints the button's
 * image from the button's state. The builders keep no state, so a second call adds a second child.
 */
using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>Small builders shared by the simple screens: background, title text and pill buttons in the theme.</summary>
public static class ScreenKit
{
    public const string BackgroundAsset = "ui/background_default.png";

    public static Node Background(Node canvas, World world)
    {
        var node = ScreenRegistry.Stretch(canvas.AddChild("Background"));
        var image = node.AddComponent<Image>();
        image.Texture = world.Host.Textures.LoadAsset(BackgroundAsset);
        // Without a texture the image becomes a plain fill in the theme's dusk colour; white
        // leaves a loaded picture untinted.
        image.Color = image.Texture is null ? Theme.Dusk : Color.White;
        return node;
    }

    /// <summary>The light rounded card the simple screens put their content on.</summary>
    public static Node Card(Node canvas, Vector2 size)
    {
        var card = canvas.AddChild("Card");
        card.Size = size;
        var image = card.AddComponent<Image>();
        image.Color = Theme.Surface.WithAlpha(0.94f);
        image.CornerRadius = Theme.RadiusLarge;
        return card;
    }

    public static Label Text(Node parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var node = parent.AddChild(name);
        node.Position = position;
        node.Size = box;
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    public static Button PillButton(Node parent, string name, string text, Vector2 position, Vector2 size, Action onClick, bool primary = true)
    {
        var node = parent.AddChild(name);
        node.Position = position;
        node.Size = size;
        var image = node.AddComponent<Image>();
        image.Color = primary ? Theme.Accent : Theme.Surface.WithAlpha(0.92f);
        // Half the height turns both ends into semicircles: a button 120 high gets a radius of 60.
        image.CornerRadius = size.Y / 2;
        var button = node.AddComponent<Button>();
        button.Clicked += onClick;
        // PressTint writes one of these two colours in each update, so a later change to
        // image.Color alone does not last.
        node.AddComponent<PressTint>().Set(image, image.Color, primary ? Theme.AccentPressed : Theme.SurfaceVariant);
        var label = Text(node, "Label", text, Theme.TextBody, Vector2.Zero, size, primary ? Theme.OnAccent : Theme.TextPrimary);
        // Corner-to-corner anchors with zero size make the caption follow the button's size, in
        // place of the fixed box passed to Text.
        label.Node.AnchorMin = Vector2.Zero;
        label.Node.AnchorMax = Vector2.One;
        label.Node.Size = Vector2.Zero;
        return button;
    }

    /// <summary>Darkens a button's image while it is held.</summary>
    private sealed class PressTint : Component
    {
        private Image image = null!;
        private Color normal;
        private Color pressed;
        private Button? button;

        public void Set(Image target, Color normalColor, Color pressedColor)
        {
            image = target;
            normal = normalColor;
            pressed = pressedColor;
        }

        /// <summary>
        /// Looks up the button on its own node once; while there is none, Update paints the normal
        /// colour.
        /// </summary>
        protected internal override void Start() => button = Node.GetComponent<Button>();

        protected internal override void Update() => image.Color = button?.IsPressed == true ? pressed : normal;
    }
}
