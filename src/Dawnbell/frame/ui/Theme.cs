using Dawnbell.Engine;

namespace Dawnbell.Frame.UI;

/// <summary>
/// The app's look in one place: a warm sunrise palette, corner radii, soft shadows, type sizes and pressed states.
/// All sizes are reference-canvas units (1080 x 1920).
/// </summary>
public static class Theme
{
    public static readonly Color Background = Color.FromRgb(0xFFF4E8);
    public static readonly Color BackgroundDeep = Color.FromRgb(0xFFE3CC);
    public static readonly Color Surface = Color.White;
    public static readonly Color SurfaceSunken = Color.FromRgb(0xFBEEE2);
    public static readonly Color Primary = Color.FromRgb(0xFF7A59);
    public static readonly Color PrimarySoft = Color.FromRgb(0xFFD9CB);
    public static readonly Color Accent = Color.FromRgb(0x5B7CFA);
    public static readonly Color AccentSoft = Color.FromRgb(0xDCE3FF);
    public static readonly Color Ink = Color.FromRgb(0x2F2A3B);
    public static readonly Color InkSoft = Color.FromRgb(0x6F6A7D);
    public static readonly Color InkFaint = Color.FromRgb(0xB9B2C4);
    public static readonly Color Line = Color.FromRgb(0xEDE1D5);
    public static readonly Color On = Color.FromRgb(0x34C77B);
    public static readonly Color Off = Color.FromRgb(0xF0525C);
    public static readonly Color Error = Color.FromRgb(0xE5304A);
    public static readonly Color OnPrimary = Color.White;
    public static readonly Color Scrim = new(0.13f, 0.09f, 0.17f, 0.45f);
    public static readonly Color ShadowColor = new(0.36f, 0.20f, 0.10f, 0.22f);
    public static readonly Color Selection = new(1f, 0.48f, 0.35f, 0.28f);

    public const float RadiusSmall = 18;
    public const float RadiusMedium = 32;
    public const float RadiusLarge = 48;

    public const float ButtonHeight = 128;
    public const float Spacing = 32;

    /// <summary>Shadow below raised surfaces: vertical offset and blur spread.</summary>
    public const float ShadowOffset = 10;
    public const float ShadowSpread = 22;

    /// <summary>How much a pressed surface darkens, and how far it shrinks.</summary>
    public const float PressedDarken = 0.12f;
    public const float PressedScale = 0.94f;

    /// <summary>Kana and kanji look larger than Latin letters of the same size, so Japanese text is set a little smaller.</summary>
    public const float JapaneseScale = 0.92f;

    public static float FontSize(TextRole role) => role switch
    {
        TextRole.Title => 68,
        TextRole.Heading => 52,
        TextRole.Button => 46,
        TextRole.Caption => 34,
        TextRole.Numeral => 96,
        _ => 42,
    };

    /// <summary>The size for <paramref name="text"/> in a role, smaller when the text holds wide (Japanese) characters.</summary>
    public static float FontSize(TextRole role, string text) =>
        FontSize(role) * (HasWideCharacters(text) ? JapaneseScale : 1f);

    public static bool HasWideCharacters(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x1100)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A colour moved toward black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Color Darken(Color color, float amount) =>
        new(color.R * (1 - amount), color.G * (1 - amount), color.B * (1 - amount), color.A);

    /// <summary>Linear blend of two colours, <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
