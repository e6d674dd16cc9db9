/*
 * Holds the fixed colours the drawing code shares, as red, green, blue and optional alpha bytes.
 * HairArt passes base, Shade and Line tones to Sketch as gradient ends and outlines. Translucent
 * tints are made at the point of use with WithAlpha, which returns a new colour and leaves these
 * values unchanged. An outfit's colour matrix works on the painted result, so an edit here also
 * shifts the recoloured costume.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>The character's colours.</summary>
internal static class Palette
{
    public static readonly SKColor Skin = new(0xFF, 0xEE, 0xE4);
    public static readonly SKColor SkinLow = new(0xFF, 0xE0, 0xD4);
    /// <summary>
    /// The fourth byte is alpha: 0xB0 is 176 of 255, about 69 percent, so what lies beneath shows
    /// through.
    /// </summary>
    public static readonly SKColor SkinShade = new(0xF4, 0xBE, 0xB4, 0xB0);
    public static readonly SKColor SkinLine = new(0xB8, 0x6A, 0x62);

    public static readonly SKColor Hair = new(0xFF, 0x9E, 0xCB);
    public static readonly SKColor HairLight = new(0xFF, 0xC8, 0xE2);
    public static readonly SKColor HairShade = new(0xEC, 0x6F, 0xAA);
    public static readonly SKColor HairDeep = new(0xD0, 0x55, 0x92);
    public static readonly SKColor HairLine = new(0x96, 0x33, 0x66);

    public static readonly SKColor IrisTop = new(0x4A, 0x1F, 0x78);
    public static readonly SKColor IrisBottom = new(0xE0, 0x78, 0xC8);
    public static readonly SKColor Pupil = new(0x2E, 0x10, 0x44);
    public static readonly SKColor Lash = new(0x3A, 0x1E, 0x3C);
    public static readonly SKColor EyeWhite = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor EyeWhiteShade = new(0xCE, 0xBC, 0xE8);

    public static readonly SKColor Brow = new(0x8E, 0x2C, 0x60);
    public static readonly SKColor MouthInside = new(0xB0, 0x36, 0x4C);
    public static readonly SKColor Tongue = new(0xFF, 0x86, 0x98);
    public static readonly SKColor MouthLine = new(0x8C, 0x32, 0x44);
    public static readonly SKColor Blush = new(0xFF, 0x7E, 0x9E);

    public static readonly SKColor Cloth = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor ClothShade = new(0xDC, 0xE0, 0xF4);
    public static readonly SKColor ClothLine = new(0x6A, 0x6E, 0x9C);
    public static readonly SKColor Collar = new(0x78, 0x96, 0xE6);
    public static readonly SKColor CollarShade = new(0x5A, 0x74, 0xC8);
    public static readonly SKColor CollarLine = new(0x33, 0x40, 0x8A);
    /// <summary>
    /// Outfit's ribbonGold matrix turns this (255, 82, 136) into about (255, 173, 41), so check the
    /// starry ribbons too when changing it.
    /// </summary>
    public static readonly SKColor Ribbon = new(0xFF, 0x52, 0x88);
    public static readonly SKColor RibbonShade = new(0xD8, 0x2E, 0x68);
    public static readonly SKColor RibbonLine = new(0x9A, 0x1C, 0x48);
    public static readonly SKColor Star = new(0xFF, 0xE0, 0x66);
    public static readonly SKColor StarShade = new(0xFF, 0xB8, 0x3A);
    public static readonly SKColor StarLine = new(0xB0, 0x6A, 0x1E);
    public static readonly SKColor Skirt = new(0x86, 0x9C, 0xEC);
    public static readonly SKColor SkirtShade = new(0x62, 0x78, 0xD0);
}
