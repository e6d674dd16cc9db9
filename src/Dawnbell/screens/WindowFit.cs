using System.Globalization;

namespace Dawnbell.Screens;

/// <summary>
/// The desktop's interface scale, from <c>GDK_SCALE</c> (whole numbers) and the X resource <c>Xft.dpi</c> (96 is 1):
/// the larger of the two, within <see cref="MinScale"/> and <see cref="MaxScale"/>; 1 when neither says anything usable.
/// </summary>
public sealed record InterfaceScale(float Value)
{
    public const float DefaultDpi = 96;
    public const float MinScale = 0.5f;
    public const float MaxScale = 4;

    public static readonly InterfaceScale One = new(1);

    /// <param name="gdkScale">The value of GDK_SCALE, or null.</param>
    /// <param name="resources">The X resource database as text (lines "name:\tvalue"), or null.</param>
    public static InterfaceScale FromDesktop(string? gdkScale, string? resources)
    {
        var scale = 0f;
        if (int.TryParse(gdkScale, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole) && whole > 0)
        {
            scale = whole;
        }

        foreach (var line in (resources ?? string.Empty).Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim() == "Xft.dpi"
                && float.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi > 0 && float.IsFinite(dpi))
            {
                scale = Math.Max(scale, dpi / DefaultDpi);
            }
        }

        return scale > 0 ? new InterfaceScale(Math.Clamp(scale, MinScale, MaxScale)) : One;
    }
}

/// <summary>
/// The size the window opens at: the phone-shaped <see cref="Width"/> x <see cref="Height"/> at the desktop's interface
/// scale, shrunk with its aspect kept until it fits the screen's work area less <see cref="FrameAllowance"/> (the title
/// bar and a margin, scaled too), and never below <see cref="MinHeight"/> pixels tall.
/// </summary>
public static class WindowFit
{
    public const int Width = 540;
    public const int Height = 960;
    public const int FrameAllowance = 48;
    public const int MinHeight = 320;

    public static (int Width, int Height) Choose(int areaWidth, int areaHeight, InterfaceScale scale)
    {
        var allowance = FrameAllowance * scale.Value;
        var fit = Math.Min(1, Math.Min((areaWidth - allowance) / (Width * scale.Value), (areaHeight - allowance) / (Height * scale.Value)));
        var height = Math.Max(MinHeight, (int)MathF.Floor(Height * scale.Value * fit));
        return ((int)MathF.Floor(height * (float)Width / Height), height);
    }
}
