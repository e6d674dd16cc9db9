using System.Numerics;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>
/// The shipped font, rasterised for the characters in use: printable ASCII, kana and common punctuation at start,
/// and any other character the first time a text needs it (the atlas is rebuilt at most once a frame).
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    private readonly byte[] fontData;
    private readonly SortedSet<int> codepoints = [];
    private readonly HashSet<int> wanted = [];
    private Font font;
    private bool loaded;
    private bool rebuiltByMeasure;

    public FontAtlas(string path)
    {
        fontData = File.ReadAllBytes(path);
        AddRange(0x20, 0x7E);
        AddRange(0x3000, 0x30FF);
        AddRange(0xFF01, 0xFF5E);
        foreach (var c in "・、。「」『』（）！？％～ー…―©°×÷←→↑↓★☆♪♡")
        {
            codepoints.Add(c);
        }

        Rebuild();
    }

    public Font Font => font;

    /// <summary>Notes the characters of a text; new ones are added at the next <see cref="Flush"/>.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && !codepoints.Contains(rune.Value))
            {
                wanted.Add(rune.Value);
            }
        }
    }

    /// <summary>Rebuilds the atlas if texts asked for new characters; true when it did (or a measure did since the last flush).</summary>
    public bool Flush()
    {
        var rebuilt = rebuiltByMeasure;
        rebuiltByMeasure = false;
        if (wanted.Count == 0)
        {
            return rebuilt;
        }

        codepoints.UnionWith(wanted);
        wanted.Clear();
        Rebuild();
        return true;
    }

    /// <summary>The size of a text; characters new to the atlas are added first, so text wrapped by it is measured with its own glyphs.</summary>
    public Vector2 Measure(string text, float size)
    {
        Require(text);
        if (wanted.Count > 0)
        {
            codepoints.UnionWith(wanted);
            wanted.Clear();
            Rebuild();
            rebuiltByMeasure = true;
        }

        return Raylib.MeasureTextEx(font, text, size, 0);
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadFont(font);
            loaded = false;
        }
    }

    private void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            codepoints.Add(c);
        }
    }

    private void Rebuild()
    {
        Dispose();
        var list = codepoints.ToArray();
        font = Raylib.LoadFontFromMemory(".otf", fontData, BaseSize, list, list.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        loaded = true;
    }
}
