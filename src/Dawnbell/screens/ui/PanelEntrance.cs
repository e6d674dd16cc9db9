/*
 * Runs a short fade and rise that restarts whenever the panel is enabled. Add attaches the
 * component and a CanvasGroup to the panel and records the card's current position as its rest
 * position, so lay the card out before calling it. OnEnable rewinds the clock, Update advances it
 * in unscaled time, and Show turns the progress into alpha and offset.
 */
using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>Each time its panel is shown, the panel fades in and its card rises into place.</summary>
public sealed class PanelEntrance : Component
{
    public const float Seconds = 0.22f;

    private CanvasGroup? group;
    private Node? card;
    private Vector2 restPosition;
    /// <summary>
    /// Starts at the end, so Update does nothing until OnEnable sets it to 0.
    /// </summary>
    private float elapsed = Seconds;

    /// <summary>How far below its place the card starts.</summary>
    public float Rise { get; set; } = 90;

    public static PanelEntrance Add(Node panel, Node card)
    {
        var entrance = panel.AddComponent<PanelEntrance>();
        entrance.group = panel.AddComponent<CanvasGroup>();
        entrance.card = card;
        entrance.restPosition = card.Position;
        return entrance;
    }

    protected override void OnEnable()
    {
        elapsed = 0;
        Show(0);
    }

    protected internal override void Update()
    {
        if (elapsed >= Seconds)
        {
            return;
        }

        elapsed += Time.UnscaledDeltaTime;
        Show(Math.Min(1, elapsed / Seconds));
        World.RequestFrames();
    }

    private void Show(float t)
    {
        // Covers an OnEnable that runs during AddComponent, before Add has assigned group and
        // card.
        if (group is null || card is null)
        {
            return;
        }

        var eased = Ease.OutCubic(t);
        group.Alpha = eased;
        // Computed from restPosition rather than the current position, so replays cannot drift.
        // Halfway, eased is 0.875: alpha is 0.875 and a Rise of 90 leaves the card 11.25 low.
        card.Position = restPosition + new Vector2(0, Rise * (1 - eased));
    }
}
