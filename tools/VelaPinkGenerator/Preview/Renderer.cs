/*
 * Paints a model's draw list onto a new bitmap, in list order, so later items cover earlier ones.
 * Plain items go straight to the canvas with their own blend mode, while masked items are composed
 * in two nested layers first. Both ways end in Draw, which turns Puppix vertex data into a Skia
 * triangle mesh. The caller owns the returned bitmap.
 */
using Puppix;
using Puppix.Drawing;
using SkiaSharp;

namespace VelaPinkGenerator.Preview;

/// <summary>Draws a model's current draw list with Skia (triangles, blend modes, clipping masks).</summary>
internal static class Renderer
{
    public static SKBitmap Render(PuppixModel model, int width, SKColor background)
    {
        // The width sets the scale and the height follows the canvas proportions; vertices can
        // then stay in model units.
        float scale = width / model.CanvasWidth;
        int height = (int)Math.Round(model.CanvasHeight * scale);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(background);
        canvas.Scale(scale);
        var list = model.DrawList;
        foreach (var item in list.Items)
        {
            if (item.MaskSet < 0)
            {
                Draw(canvas, item.Texture, item.Vertices.Span, item.Uvs.Span, item.Indices.Span, item.Opacity, Blend(item.BlendMode));
                continue;
            }
            // The item is drawn normally inside this layer, and its blend mode applies only when
            // the layer is restored, after the clipping, so the background isn't clipped with it.
            using (var layer = new SKPaint { BlendMode = Blend(item.BlendMode) })
                canvas.SaveLayer(layer);
            Draw(canvas, item.Texture, item.Vertices.Span, item.Uvs.Span, item.Indices.Span, item.Opacity, SKBlendMode.SrcOver);
            // When the mask layer is restored, DstIn keeps the item only where the masks have
            // alpha, and DstOut only where they have none.
            using (var maskPaint = new SKPaint { BlendMode = item.InvertMask ? SKBlendMode.DstOut : SKBlendMode.DstIn })
            {
                canvas.SaveLayer(maskPaint);
                foreach (var m in item.Masks.Span)
                {
                    var d = list.GetDrawable(m);
                    var texture = d.TextureIndex < model.Textures.Count ? model.Textures[d.TextureIndex] : null;
                    // Masks are drawn at full opacity whatever their own is, so a faded mask still
                    // clips by its shape.
                    Draw(canvas, texture, d.Vertices.Span, d.Uvs.Span, d.Indices.Span, 1, SKBlendMode.SrcOver);
                }
                canvas.Restore();
            }
            canvas.Restore();
        }
        return bitmap;
    }

    private static SKBlendMode Blend(BlendMode mode) => mode switch
    {
        BlendMode.Additive => SKBlendMode.Plus,
        BlendMode.Multiply => SKBlendMode.Multiply,
        _ => SKBlendMode.SrcOver,
    };

    private static void Draw(SKCanvas canvas, ITexture? texture, ReadOnlySpan<float> vertices, ReadOnlySpan<float> uvs,
        ReadOnlySpan<ushort> indices, float opacity, SKBlendMode blend)
    {
        // A null or foreign texture draws nothing; as the sole mask it leaves the mask layer
        // empty, which hides a normally masked item entirely.
        if (texture is not SkiaTexture skia)
            return;
        int n = vertices.Length / 2;
        var points = new SKPoint[n];
        var texs = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = new SKPoint(vertices[2 * i], vertices[2 * i + 1]);
            // Puppix coordinates are fractions of the texture, while Skia expects pixels: 0.5 on a
            // 2048-wide texture becomes 1024.
            texs[i] = new SKPoint(uvs[2 * i] * skia.Width, uvs[2 * i + 1] * skia.Height);
        }
        // With a shader set, only the paint's alpha counts, so white adds no tint; opacity 0.5
        // becomes alpha 127.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = skia.Shader,
            Color = SKColors.White.WithAlpha((byte)Math.Clamp(opacity * 255, 0, 255)),
            BlendMode = blend,
        };
        canvas.DrawVertices(SKVertexMode.Triangles, points, texs, null, indices.ToArray(), paint);
    }
}
