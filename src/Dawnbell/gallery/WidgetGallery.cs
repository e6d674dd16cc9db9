/*
 * Builds one canvas of sample widgets, stacked along y. Register ties the scene name to Build,
 * which lays down the background, then the header, then the sections in order. The steps are
 * linked by y, a running offset: Header returns where the first section starts and Section returns
 * where the next one does, so a changed height moves whatever follows. Section makes the panel and
 * leaves its content to the fill callback.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;

namespace Dawnbell.Gallery;

/// <summary>
/// A development screen that shows every widget and dialog of the kit with sample values
/// (<c>dawnbell --scene WidgetGallery</c>); the screenshot tests open it too.
/// </summary>
public static class WidgetGallery
{
    public const string SceneName = "WidgetGallery";
    public const float Margin = 40;
    public const float Gap = 16;
    /// <summary>
    /// The margin is taken off twice because cards are centred, which leaves 40 on either side.
    /// </summary>
    public const float CardWidth = World.CanvasWidth - (2 * Margin);

    public static void Register(World world) => ScreenRegistry.Register(world, SceneName, Build);

    public static void Build(Node canvas)
    {
        var background = UiKit.Fill(canvas, "Background");
        background.AddComponent<Image>().Color = Theme.Surface;

        var y = Header(canvas);
        y = Section(canvas, "Time", "時刻", y, 346, GallerySections.Drums);
        y = Section(canvas, "Toggles", "スイッチとスライダー", y, 204, GallerySections.Toggles);
        y = Section(canvas, "Buttons", "ボタン", y, 222, GallerySections.Buttons);
        y = Section(canvas, "TextInput", "テキスト入力", y, 136, GallerySections.TextInput);
        // The last section's returned offset is dropped; a section added after it must take it
        // into y first.
        Section(canvas, "Dialogs", "ダイアログ", y, 136, GallerySections.Dialogs);
    }

    private static float Header(Node canvas)
    {
        var header = UiKit.Place(canvas, "Header", new Vector2(0, 28), new Vector2(CardWidth, 110));
        // Anchor and pivot share the same point, so x = 0 centres the header and y is its offset
        // from the canvas edge.
        header.AnchorMin = header.AnchorMax = new Vector2(0.5f, 0);
        header.Pivot = new Vector2(0.5f, 0);
        var title = UiKit.Text(header, "Title", "ウィジェット", Theme.TextTitle, Theme.TextPrimary, TextAnchor.UpperLeft);
        title.Node.Position = new Vector2(130, 0);
        var subtitle = UiKit.Text(header, "Subtitle", string.Empty, Theme.TextCaption, Theme.TextSecondary, TextAnchor.LowerLeft);
        subtitle.Node.Position = new Vector2(134, 0);
        var transport = subtitle.Node.AddComponent<TextTransport>();
        transport.androidText = "Widget gallery · Dawnbell";
        transport.iOSText = "Widget gallery · Dawnbell for iOS";
        // The texts are set only after AddComponent has returned, so the node is switched off and
        // on to activate the component again with both in place.
        subtitle.Node.SetActive(false);
        subtitle.Node.SetActive(true);
        Platform(header, "AndroidOnly").AddComponent<AndroidPlatform>();
        Platform(header, "AppleOnly").AddComponent<iOSPlatform>();

        var sticker = UiKit.Place(header, "Sticker", new Vector2(52, 0), new Vector2(104, 104));
        sticker.AnchorMin = sticker.AnchorMax = new Vector2(0, 0.5f);
        sticker.AddComponent<Shadow>().Circle = true;
        var disc = sticker.AddComponent<Image>();
        disc.Circle = true;
        disc.Color = Theme.Accent;
        var seven = UiKit.Fill(sticker, "Seven", 22);
        var sevenImage = seven.AddComponent<Image>();
        sevenImage.Texture = canvas.World.Host.Textures.LoadAsset("ui/digits/7.png");
        sevenImage.PreserveAspect = true;
        // The digit lies over the disc; leaving it out of raycasts lets a touch reach the sticker,
        // which carries the drag component.
        sevenImage.RaycastTarget = false;
        sticker.AddComponent<DragImageWithFinger>();
        // Repeats the header's offset and height from above, so change them together: 28 + 110 +
        // 16 = 154 is where the first section starts.
        return 28 + 110 + Gap;
    }

    private static Node Platform(Node parent, string name)
    {
        var node = UiKit.Place(parent, name, Vector2.Zero, new Vector2(10, 10));
        node.AddComponent<Image>().Color = Theme.Danger;
        return node;
    }

    private static float Section(Node canvas, string name, string title, float y, float bodyHeight, Action<Node> fill)
    {
        // bodyHeight covers the content alone; the title bar and the padding above and below are
        // added here, so callers need not count them.
        var height = bodyHeight + BasicPanel.HeaderHeight + (2 * BasicPanel.BodyPadding);
        var panel = BasicPanel.Create(canvas, name, new Vector2(0, y), new Vector2(CardWidth, height), title);
        panel.Node.AnchorMin = panel.Node.AnchorMax = new Vector2(0.5f, 0);
        panel.Node.Pivot = new Vector2(0.5f, 0);
        fill(panel.Body);
        return y + height + Gap;
    }
}
