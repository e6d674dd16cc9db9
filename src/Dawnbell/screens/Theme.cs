using Dawnbell.Engine;

namespace Dawnbell.Screens;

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
    public static readonly Color TextFaint = Color.FromRgb(0xB4ACC4);
    public static readonly Color Line = Color.FromRgb(0xE9DDE6);
    public static readonly Color AccentSoft = Color.FromRgb(0xFFE0E4);
    public static readonly Color Selection = Color.FromRgb(0xFF7A8A, 0.3f);

    /// <summary>Soft shadow under raised surfaces (cards, dialogs, knobs): colour, downward offset and blur spread.</summary>
    public static readonly Color ShadowColor = Color.FromRgb(0x5A2E4A, 0.18f);
    public const float ShadowOffset = 8;
    public const float ShadowSpread = 28;

    /// <summary>Pressed surfaces darken by this fraction and shrink to this scale.</summary>
    public const float PressedDarken = 0.12f;
    public const float PressedScale = 0.94f;

    public const float RadiusSmall = 16;
    public const float RadiusMedium = 32;
    public const float RadiusLarge = 56;

    public const float TextTitle = 72;
    public const float TextHeading = 56;
    public const float TextBody = 44;
    public const float TextCaption = 34;
    public const float TextButton = 46;
    public const float TextNumeral = 96;

    public const float ButtonHeight = 128;
    public const float Spacing = 32;

    /// <summary>Kana and kanji look larger than Latin letters of the same size, so Japanese text is set this much smaller.</summary>
    public const float JapaneseScale = 0.92f;

    /// <summary>A type size for <paramref name="text"/>: smaller by <see cref="JapaneseScale"/> when it holds wide characters.</summary>
    public static float SizeFor(float size, string text) => HasWideCharacters(text) ? size * JapaneseScale : size;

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

    /// <summary>The colour of a pressed surface.</summary>
    public static Color Pressed(Color color) =>
        new(color.R * (1 - PressedDarken), color.G * (1 - PressedDarken), color.B * (1 - PressedDarken), color.A);

    /// <summary>Linear blend of two colours, <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
