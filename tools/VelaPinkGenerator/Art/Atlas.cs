/*
 * Assigns each part a rectangle on one or more square textures, then renders the parts there.
 * Build does both in order, since the number of textures is known only once every slot is placed.
 * A slot keeps its part and its rectangle, which is all AlphaAt needs to convert model to atlas
 * coordinates. The Atlas owns the bitmaps until Dispose.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>Where one part sits on the texture atlases.</summary>
internal sealed record AtlasSlot(ArtPart Part, int Texture, SKRectI Rect);

/// <summary>Packs the parts onto square textures (shelf packing, tallest first) and draws them there.</summary>
internal sealed class Atlas : IDisposable
{
    public const int Size = 2048;
    private const int Padding = 4;

    public IReadOnlyList<SKBitmap> Textures { get; }
    public IReadOnlyDictionary<string, AtlasSlot> Slots { get; }

    private Atlas(IReadOnlyList<SKBitmap> textures, IReadOnlyDictionary<string, AtlasSlot> slots)
    {
        Textures = textures;
        Slots = slots;
    }

    public static Atlas Build(IReadOnlyList<ArtPart> parts)
    {
        var slots = new Dictionary<string, AtlasSlot>();
        int texture = 0, x = Padding, y = Padding, shelf = 0;
        // The ordinal tie-break on Id keeps the layout independent of input order and culture. Ids
        // must be unique, as slots are keyed by them.
        foreach (var part in parts.OrderByDescending(p => p.Bounds.Height).ThenBy(p => p.Id, StringComparer.Ordinal))
        {
            int w = part.Bounds.Width, h = part.Bounds.Height;
            // With padding on both sides, a part may measure at most 2040 (2048 - 2 * 4) either
            // way.
            if (x + w + Padding > Size)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            if (y + h + Padding > Size)
            {
                texture++;
                x = Padding;
                y = Padding;
                shelf = 0;
            }
            slots[part.Id] = new AtlasSlot(part, texture, new SKRectI(x, y, x + w, y + h));
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        var textures = new List<SKBitmap>();
        // An empty parts list still yields one transparent texture.
        for (int t = 0; t <= texture; t++)
        {
            var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            foreach (var slot in slots.Values.Where(s => s.Texture == t))
            {
                canvas.Save();
                // The clip is in atlas coordinates, so it precedes the translation. Save and
                // Restore stop both from carrying over to the next part.
                canvas.ClipRect(slot.Rect);
                canvas.Translate(slot.Rect.Left - slot.Part.Bounds.Left, slot.Rect.Top - slot.Part.Bounds.Top);
                slot.Part.Draw(canvas);
                canvas.Restore();
            }
            textures.Add(bitmap);
        }
        return new Atlas(textures, slots);
    }

    /// <summary>Alpha of the atlas pixel under a model-space point of the part (0 outside its rectangle).</summary>
    public byte AlphaAt(AtlasSlot slot, int modelX, int modelY)
    {
        // With bounds starting at 380 and a slot at 4, model x 414 reads atlas x 38.
        int ax = slot.Rect.Left + modelX - slot.Part.Bounds.Left;
        int ay = slot.Rect.Top + modelY - slot.Part.Bounds.Top;
        if (ax < slot.Rect.Left || ay < slot.Rect.Top || ax >= slot.Rect.Right || ay >= slot.Rect.Bottom)
            return 0;
        return Textures[slot.Texture].GetPixel(ax, ay).Alpha;
    }

    public void Dispose()
    {
        foreach (var texture in Textures)
            texture.Dispose();
    }
}
