using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Stamps;

/// <summary>How a stamp is drawn: its disc, the disc's ring and its mark (day number or bell tick).</summary>
public sealed record StampLook(Color Fill, Color Outline, float OutlineWidth, Color Mark)
{
    public static readonly Color Gold = Color.FromRgb(0xF5C451);

    public static readonly StampLook DailyPushed = new(Theme.Accent, Color.White.WithAlpha(0.9f), 7, Color.White);

    public static readonly StampLook DailyEmpty = new(Color.White.WithAlpha(0.55f), Theme.TextFaint, 4, Theme.TextFaint);

    public static readonly StampLook CompletePushed = new(Gold, Color.White.WithAlpha(0.9f), 8, Color.White);

    public static readonly StampLook CompleteEmpty = new(Color.White.WithAlpha(0.4f), Theme.TextFaint, 4, Theme.TextFaint.WithAlpha(0.5f));
}
