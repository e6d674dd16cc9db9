using System.Numerics;
using Dawnbell.Desktop.Rendering;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>
/// The shipped font, rasterised for the characters in use: printable ASCII, kana and common punctuation at start,
/// and any other character the first time a text needs it (the atlas is rebuilt at most once a frame). The glyphs and
/// the atlas with its mipmaps are made on the CPU: the first atlas on a worker thread while the window opens
/// (<see cref="Prepare"/>), so only its upload is left for the main thread; the characters of the interface's texts
/// (the kanji of Japanese) on a worker while the first screen is built (<see cref="ReadAhead"/>), and a text that needs
/// them waits for that atlas rather than making its own.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Pixels around each glyph in the atlas, as raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[] fontData;
    private readonly SortedSet<int> codepoints;
    private readonly HashSet<int> wanted = [];
    private Font font;
    private bool loaded;
    private bool rebuiltByMeasure;

    /// <summary>An atlas being rasterised in the background for more characters, and those characters.</summary>
    private (SortedSet<int> Codepoints, Task<Rasterised> Atlas)? ahead;

    private FontAtlas(byte[] fontData, SortedSet<int> codepoints, Rasterised first)
    {
        this.fontData = fontData;
        this.codepoints = codepoints;
        Upload(first);
    }

    public Font Font => font;

    /// <summary>Reads the font and rasterises the characters every screen needs (any thread, no GL); <see cref="Open"/> uploads them.</summary>
    public static Task<Prepared> Prepare(string path) => Task.Run(() =>
    {
        var data = File.ReadAllBytes(path);
        var codepoints = new SortedSet<int>();
        AddRange(codepoints, 0x20, 0x7E);
        AddRange(codepoints, 0x3000, 0x30FF);
        AddRange(codepoints, 0xFF01, 0xFF5E);
        foreach (var c in "・、。「」『』（）！？％～ー…―©°×÷←→↑↓★☆♪♡")
        {
            codepoints.Add(c);
        }

        return new Prepared(data, codepoints, Rasterise(data, codepoints));
    });

    /// <summary>The atlas of a prepared font, uploaded (main thread, GL ready).</summary>
    public static FontAtlas Open(Task<Prepared> prepared)
    {
        var font = prepared.GetAwaiter().GetResult();
        return new FontAtlas(font.Data, font.Codepoints, font.Atlas);
    }

    /// <summary>Starts rasterising, in the background, an atlas with the characters of <paramref name="texts"/> as well; it is used once ready (<see cref="Flush"/>) or when a text first needs one of them.</summary>
    public void ReadAhead(IEnumerable<string> texts)
    {
        var more = new SortedSet<int>(codepoints);
        foreach (var rune in texts.SelectMany(t => t.EnumerateRunes()))
        {
            if (rune.Value >= 0x20)
            {
                more.Add(rune.Value);
            }
        }

        if (ahead is null && more.Count > codepoints.Count)
        {
            ahead = (more, Task.Run(() => Rasterise(fontData, more)));
        }
    }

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
        if (ahead is { Atlas.IsCompleted: true } && wanted.Count == 0)
        {
            Rebuild();
            return true;
        }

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

    private static void AddRange(SortedSet<int> set, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            set.Add(c);
        }
    }

    /// <summary>Glyph metrics and the atlas picture with its mipmaps, made without GL.</summary>
    private static Rasterised Rasterise(byte[] data, SortedSet<int> wantedCodepoints)
    {
        var list = wantedCodepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = list)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, list.Length, FontType.Default);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, list.Length, BaseSize, GlyphPadding, 0);

        // The glyphs' own pictures only serve drawing into images, which the program never does.
        for (var i = 0; i < list.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        BoxMipmaps.Build(ref atlas);
        return new Rasterised(glyphs, recs, list.Length, atlas);
    }

    /// <summary>Uploads an atlas for <see cref="codepoints"/>: the one read ahead (waited for) when it has them all, else a new one with its characters as well.</summary>
    private void Rebuild()
    {
        Rasterised atlas;
        if (ahead is { } read)
        {
            ahead = null;
            codepoints.UnionWith(read.Codepoints);
            var ready = read.Atlas.GetAwaiter().GetResult();
            if (codepoints.Count == read.Codepoints.Count)
            {
                atlas = ready;
            }
            else
            {
                Free(ready);
                atlas = Rasterise(fontData, codepoints);
            }
        }
        else
        {
            atlas = Rasterise(fontData, codepoints);
        }

        Dispose();
        Upload(atlas);
    }

    /// <summary>Frees an atlas that will not be uploaded.</summary>
    private static void Free(Rasterised atlas)
    {
        Raylib.UnloadImage(atlas.Image);
        Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
        Raylib.MemFree(atlas.Recs);
    }

    private void Upload(Rasterised atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        loaded = true;
    }

    /// <summary>A rasterised atlas waiting for its upload: glyphs and rectangles (raylib's memory, freed with the font) and the picture.</summary>
    internal readonly struct Rasterised(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Image { get; } = image;
    }

    /// <summary>The font's file and its first atlas, made by <see cref="Prepare"/>.</summary>
    internal sealed class Prepared(byte[] data, SortedSet<int> codepoints, Rasterised atlas)
    {
        public byte[] Data { get; } = data;

        public SortedSet<int> Codepoints { get; } = codepoints;

        public Rasterised Atlas { get; } = atlas;
    }
}
