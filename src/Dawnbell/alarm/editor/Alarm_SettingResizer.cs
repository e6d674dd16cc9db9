using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>The editor's stored layout (key "KEY_ALARM_SETTING_RESIZER").</summary>
public sealed class AlarmSettingLayout
{
    public bool scrollVertical;
    public LayoutVector position = new();
    public LayoutVector sizeDelta = new();

    public sealed class LayoutVector
    {
        public float x;
        public float y;
        public float z;
    }
}

/// <summary>
/// Lays out the editor's scroll area when the panel starts: the stored layout when there is a usable one,
/// otherwise the space between the top and bottom bars less <see cref="verticalSpaceOffset"/>, stored for next time.
/// The wheel moves the content within the area when it is taller; rows outside the area are hidden.
/// </summary>
public sealed class Alarm_SettingResizer : Component, IScrollHandler
{
    public const float verticalSpaceOffset = 10;
    public const float WheelStep = 80;

    private Node? content;

    public AlarmSettingLayout Layout { get; private set; } = new();

    /// <summary>The wheel moves the content when it is taller than the area (whatever an older stored layout says).</summary>
    public void OnScroll(PointerEventData e) => ScrollBy(e.ScrollDelta * WheelStep);

    /// <summary>Scrolls just enough that <paramref name="row"/>, a node within the content, shows whole.</summary>
    public void Reveal(Node row)
    {
        var area = Node.Rect;
        var rect = row.Rect;
        var scale = Node.WorldScale;
        if (rect.Y < area.Y)
        {
            ScrollBy((area.Y - rect.Y) / scale);
        }
        else if (rect.Bottom > area.Bottom)
        {
            ScrollBy(-(rect.Bottom - area.Bottom) / scale);
        }
    }

    private void ScrollBy(float amount)
    {
        if (content is null)
        {
            return;
        }

        var overflow = Math.Max(content.Size.Y - Node.Size.Y, 0);
        var y = Math.Clamp(content.Position.Y + amount, -overflow, 0);
        content.Position = new Vector2(content.Position.X, y);
        ScrollWindow.Apply(Node, content);
        World.RequestFrames();
    }

    /// <summary>Back to the top (the editor opened).</summary>
    public void ToTop() => ScrollBy(float.PositiveInfinity);

    /// <summary>The layout that fits the area between the bars; scrolling only when the content is taller.</summary>
    public static AlarmSettingLayout Fit(RectF topBar, RectF bottomBar, float canvasScale, Vector2 topLeft, float width, float contentHeight)
    {
        var height = ((bottomBar.Y - topBar.Bottom) / canvasScale) - verticalSpaceOffset;
        return new AlarmSettingLayout
        {
            scrollVertical = contentHeight > height,
            position = new AlarmSettingLayout.LayoutVector { x = topLeft.X, y = topLeft.Y },
            sizeDelta = new AlarmSettingLayout.LayoutVector { x = width, y = height },
        };
    }

    protected internal override void Start()
    {
        var content = this.content = Node.Find("Content")!;
        var editor = Node.Parent!;
        var stored = SaveKeys.AlarmSettingResizer.Get(World.Store);
        var layout = stored.Length > 0 ? PlainJson.Deserialize<AlarmSettingLayout>(stored) : null;
        if (layout is null || !Usable(layout))
        {
            if (stored.Length > 0)
            {
                Log.Warning("Alarm_SettingResizer - the stored layout is not usable; fitting the editor again");
            }

            layout = Fit(editor.Find("TopBar")!.Rect, editor.Find("BottomBar")!.Rect, 1, Node.Position, Node.Size.X, content.Size.Y);
            SaveKeys.AlarmSettingResizer.Set(World.Store, PlainJson.Serialize(layout));
        }

        Layout = layout;
        Node.Position = new Vector2(layout.position.x, layout.position.y);
        Node.Size = new Vector2(layout.sizeDelta.x, layout.sizeDelta.y);
        ScrollWindow.Apply(Node, content);
    }

    private static bool Usable(AlarmSettingLayout layout) =>
        layout.position is not null && layout.sizeDelta is not null
        && layout.sizeDelta.x > 0 && layout.sizeDelta.x <= World.CanvasWidth && layout.sizeDelta.y > 0 && layout.sizeDelta.y <= World.CanvasHeight
        && layout.position.y >= 0 && layout.position.y < World.CanvasHeight && float.IsFinite(layout.position.x);
}
