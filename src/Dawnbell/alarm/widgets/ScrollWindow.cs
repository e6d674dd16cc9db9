using Dawnbell.Engine;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// A scrolled column of rows seen through a window: rows that do not lie wholly inside it are hidden (not drawn,
/// not touched) but stay active, so keyboard focus still reaches them and scrolls them in.
/// </summary>
public static class ScrollWindow
{
    private const float Slack = 0.5f;

    public static void Apply(Node window, Node content)
    {
        var area = window.Rect;
        foreach (var row in content.Children)
        {
            var rect = row.Rect;
            var inside = rect.Y >= area.Y - Slack && rect.Bottom <= area.Bottom + Slack;
            var group = row.GetComponent<CanvasGroup>() ?? row.AddComponent<CanvasGroup>();
            group.Alpha = inside ? 1 : 0;
            group.BlocksRaycasts = inside;
            group.Interactable = inside;
        }
    }

    /// <summary>True when the row is shown through its window.</summary>
    public static bool Shows(Node row) => row.GetComponent<CanvasGroup>() is not { BlocksRaycasts: false };
}
