using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Alarm.Editor;

/// <summary>The layout of the scene "Alarm": the list with its header, volume and add button, and the editor over it.</summary>
public static class AlarmScreen
{
    public const float Width = World.CanvasWidth;
    public const float HeaderHeight = 170;
    public const float Margin = 50;

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.Alarm, Build);

    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var list = UiKit.Fill(canvas, "AlarmManager").AddComponent<Alarm_List>();
        var settings = UiKit.Fill(canvas, "Editor").AddComponent<Alarm_Settings>();
        list.Settings = settings;
        settings.List = list;
        settings.Node.SetActive(false);
    }

    /// <summary>A light rounded bar across the screen at <paramref name="top"/>.</summary>
    public static Node Bar(Node parent, string name, float top, float height)
    {
        var bar = UiKit.At(parent, name, new Vector2(0, top), new Vector2(Width, height));
        bar.AddComponent<Image>().Color = Theme.Surface.WithAlpha(0.94f);
        return bar;
    }

    /// <summary>A label in a box whose top-left corner is given.</summary>
    public static Label Text(Node parent, string name, string text, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleLeft) =>
        UiKit.Text(UiKit.At(parent, name, topLeft, size), "Text", text, fontSize, color, anchor);

    /// <summary>A label in a box whose top-left corner is given, showing the text of <paramref name="key"/> in the current language.</summary>
    public static Label KeyText(Node parent, string name, string key, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleLeft) =>
        UiKit.LocalizedText(UiKit.At(parent, name, topLeft, size), "Text", key, fontSize, color, anchor).label!;

    /// <summary>A themed button whose top-left corner is given, captioned with the text of <paramref name="key"/>.</summary>
    public static ZuvaroButton Button(Node parent, string name, string key, Vector2 topLeft, Vector2 size, Action onClick, UiKit.ButtonStyle style = UiKit.ButtonStyle.Primary)
    {
        var button = UiKit.LocalizedButton(parent, name, key, topLeft + (size / 2), size, style);
        button.Node.AnchorMin = button.Node.AnchorMax = Vector2.Zero;
        button.onClick += onClick;
        return button;
    }

    /// <summary>A drum picker of min..max on a rounded well whose top-left corner is given; the selected cell on the accent band.</summary>
    public static NumberScroller Drum(Node parent, string name, Vector2 topLeft, Vector2 size, (int Min, int Max, int Default) range, float cellHeight, Color well)
    {
        var node = UiKit.At(parent, name, topLeft, size);
        var image = node.AddComponent<Image>();
        image.Color = well;
        image.CornerRadius = Theme.RadiusLarge;
        var drum = node.AddComponent<NumberScroller>();
        (drum.MinValue, drum.MaxValue, drum.DefaultValue) = range;
        drum.CustomContentSize = true;
        drum.ContentHeight = cellHeight;
        drum.CustomFontSize = 0.7f;
        drum.SelectedColor = Theme.OnAccent;
        drum.InactiveColor = Theme.TextSecondary;
        return drum;
    }

    /// <summary>A card-like row that acts as a button: a caption on the left and a value on the right.</summary>
    public static (ZuvaroButton Button, Label Value) ValueRow(Node parent, string name, string captionKey, Vector2 topLeft, Vector2 size, Action onClick, params object[] arguments)
    {
        var node = UiKit.At(parent, name, topLeft, size);
        var image = UiKit.Card(node, Theme.RadiusMedium);
        UiKit.LocalizedText(UiKit.At(node, "Caption", new Vector2(36, 0), new Vector2(size.X * 0.36f, size.Y)), "Text", captionKey, Theme.TextBody, Theme.TextSecondary, TextAnchor.MiddleLeft, arguments);
        var value = Text(node, "Value", string.Empty, new Vector2(size.X * 0.36f, 0), new Vector2((size.X * 0.64f) - 36, size.Y), Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleRight);
        var button = node.AddComponent<ZuvaroButton>();
        button.TargetImage = image;
        button.onClick += onClick;
        return (button, value);
    }
}
