using Dawnbell.Engine;

namespace Dawnbell.Frame;

/// <summary>The look of the whole program, written down once: palette, radii and type sizes on the reference canvas.</summary>
public static class Theme
{
    // Palette: a soft dawn sky (indigo to peach) with a warm coral accent.
    public static readonly Color Night = Color.FromRgb(0x1E1B3A);
    public static readonly Color Dusk = Color.FromRgb(0x3A2F63);
    public static readonly Color Dawn = Color.FromRgb(0xF7B59B);
    public static readonly Color Accent = Color.FromRgb(0xFF7A8A);
    public static readonly Color AccentPressed = Color.FromRgb(0xE45F72);
    public static readonly Color Surface = Color.FromRgb(0xFFF8F3);
    public static readonly Color SurfaceVariant = Color.FromRgb(0xF3E7EE);
    public static readonly Color TextPrimary = Color.FromRgb(0x2B2440);
    public static readonly Color TextSecondary = Color.FromRgb(0x6E6685);
    public static readonly Color OnAccent = Color.White;
    public static readonly Color Scrim = Color.FromRgb(0x120F24, 0.72f);
    public static readonly Color Danger = Color.FromRgb(0xE5484D);
    public static readonly Color Success = Color.FromRgb(0x34C77B);

    public const float RadiusSmall = 16;
    public const float RadiusMedium = 32;
    public const float RadiusLarge = 56;

    public const float TextTitle = 72;
    public const float TextHeading = 56;
    public const float TextBody = 44;
    public const float TextCaption = 34;
}
