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
/// The area scrolls (<see cref="ScrollColumn"/>) when the content is taller.
/// </summary>
public sealed class Alarm_SettingResizer : Component
{
    public const float verticalSpaceOffset = 10;

    public AlarmSettingLayout Layout { get; private set; } = new();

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
        var content = Node.Find("Content")!;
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
        Node.GetComponent<ScrollColumn>()?.Refresh();
    }

    private static bool Usable(AlarmSettingLayout layout) =>
        layout.position is not null && layout.sizeDelta is not null
        && layout.sizeDelta.x > 0 && layout.sizeDelta.x <= World.CanvasWidth && layout.sizeDelta.y > 0 && layout.sizeDelta.y <= World.CanvasHeight
        && layout.position.y >= 0 && layout.position.y < World.CanvasHeight && float.IsFinite(layout.position.x);
}
