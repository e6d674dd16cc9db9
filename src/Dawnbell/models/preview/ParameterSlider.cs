using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Puppix;

namespace Dawnbell.Models.Preview;

/// <summary>A track that shows one parameter's base value and sets the value where it is pressed or dragged (its centre is the middle of the range).</summary>
public sealed class ParameterSlider : Component, IDrawable, IRaycastTarget, IPointerDownHandler, IDragHandler
{
    /// <summary>Room on the right for the value.</summary>
    public const float ValueWidth = 90;

    private const float TextSize = 34;
    private const float TrackHeight = 12;
    private const float KnobRadius = 22;

    private PuppixModel? model;
    private int parameter = -1;
    private float shownValue;
    private string? shownText;

    /// <summary>Raised after the value changed by the pointer.</summary>
    public event Action? Changed;

    public bool RaycastTarget => true;

    /// <summary>The draggable part of the row.</summary>
    public RectF Track
    {
        get
        {
            var r = Node.Rect;
            return new RectF(r.X + KnobRadius + ValueWidth, r.Y, r.Width - (2 * (KnobRadius + ValueWidth)), r.Height);
        }
    }

    /// <summary>The value at <paramref name="x"/> along a track, clamped to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float ValueAt(RectF track, float x, float min, float max)
    {
        var t = track.Width <= 0 ? 0 : Math.Clamp((x - track.X) / track.Width, 0, 1);
        return min + ((max - min) * t);
    }

    public void Bind(PuppixModel target, int index)
    {
        model = target;
        parameter = index;
    }

    public void OnPointerDown(PointerEventData e) => SetFrom(e.Position.X);

    public void OnDrag(PointerEventData e) => SetFrom(e.Position.X);

    public void Draw(ICanvas canvas, float alpha)
    {
        if (model is null || parameter < 0)
        {
            return;
        }

        var p = model.Parameters;
        var r = Node.Rect;
        var text = Theme.TextPrimary.WithAlpha(alpha);
        var track = Track;
        var min = p.GetMin(parameter);
        var max = p.GetMax(parameter);
        var value = p.GetValue(parameter);
        var t = max > min ? (value - min) / (max - min) : 0;
        var bar = new RectF(track.X, track.Center.Y - (TrackHeight / 2), track.Width, TrackHeight);
        canvas.FillRect(bar, Theme.SurfaceVariant.WithAlpha(alpha), TrackHeight / 2);
        canvas.FillRect(bar with { Width = track.Width * t }, Theme.Accent.WithAlpha(alpha), TrackHeight / 2);
        canvas.FillCircle(new Vector2(track.X + (track.Width * t), track.Center.Y), KnobRadius, Theme.AccentPressed.WithAlpha(alpha));
        if (value != shownValue || shownText is null)
        {
            shownValue = value;
            shownText = value.ToString("0.##", CultureInfo.InvariantCulture);
        }

        canvas.DrawText(shownText, new Vector2(track.Right + (2 * KnobRadius), r.Center.Y - (TextSize / 2)), TextSize, text);
    }

    private void SetFrom(float x)
    {
        if (model is null || parameter < 0)
        {
            return;
        }

        var p = model.Parameters;
        p.SetValue(parameter, ValueAt(Track, x, p.GetMin(parameter), p.GetMax(parameter)));
        Changed?.Invoke();
    }
}
