/*
 * Builds a screen's top bar in code and forwards its back button's clicks to backEvent. Use Create
 * rather than adding the component directly: it fills the button, icon and title properties, which
 * are null before that and which the Icon setter relies on. Children are placed from the header's
 * centre, so left-hand positions subtract half the canvas width.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Screens.UI;

/// <summary>A screen's header: its title (and an optional icon) and a back button that raises <see cref="backEvent"/>.</summary>
public sealed class UIHeader : Component
{
    public const float Height = 200;

    private TextureHandle? icon;

    public LanguageTypeToLabel TitleText { get; private set; } = null!;

    public Image iconImage { get; private set; } = null!;

    public ZuvaroButton button { get; private set; } = null!;

    /// <summary>The picture beside the title; none hides it.</summary>
    public TextureHandle? Icon
    {
        get => icon;
        set
        {
            icon = value;
            iconImage.Texture = value;
            iconImage.Node.SetActive(value is not null);
        }
    }

    public event Action? backEvent;

    /// <summary>A header along the top of <paramref name="canvas"/> titled by <paramref name="titleKey"/>.</summary>
    public static UIHeader Create(Node canvas, string titleKey)
    {
        var node = UiKit.At(canvas, "Header", Vector2.Zero, new Vector2(World.CanvasWidth, Height));
        // Stretches the node between its parent's left and right edges. Size then adds to the
        // anchored width, so x must drop to 0 while the height stays.
        node.AnchorMax = new Vector2(1, 0);
        node.Size = new Vector2(0, Height);
        var band = node.AddComponent<Image>();
        band.Color = Theme.Surface.WithAlpha(0.94f);
        node.AddComponent<Shadow>().CornerRadius = 0;
        var header = node.AddComponent<UIHeader>();
        // The position is the button's centre: 160 from the left with a width of 240 spans 40 to
        // 280, just clear of the icon, which starts at 296.
        var back = UiKit.LocalizedButton(node, "BackButton", "common.button.back", new Vector2(-World.CanvasWidth / 2 + 160, 20), new Vector2(240, 110), UiKit.ButtonStyle.Quiet);
        back.onClick += header.OnClickButton;
        header.button = back;
        var iconNode = UiKit.Place(node, "Icon", new Vector2(-World.CanvasWidth / 2 + 340, 20), new Vector2(88, 88));
        header.iconImage = iconNode.AddComponent<Image>();
        header.iconImage.PreserveAspect = true;
        // Hidden until Icon is given a texture.
        iconNode.SetActive(false);
        var title = UiKit.Place(node, "Title", new Vector2(90, 20), new Vector2(680, 120));
        header.TitleText = UiKit.LocalizedText(title, "Text", titleKey, Theme.TextHeading, Theme.TextPrimary);
        header.TitleText.label!.ShrinkToFit = true;
        return header;
    }

    private void OnClickButton() => backEvent?.Invoke();
}
