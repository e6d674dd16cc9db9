/*
 * Turns drawing calls into text lines, so a test can compare a frame's drawing as strings instead
 * of pixels. The private formatting helpers give rectangles, colours and numbers one fixed form,
 * whatever the machine's culture. HeadlessHost.Step clears the canvas before the world draws, so
 * after a step the lists hold that frame alone, in draw order.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Puppix;

namespace Dawnbell.Testing;

/// <summary>
/// A canvas that records what is drawn as text lines, with a simple text metric (half the size per narrow character, the full size per wide one).
/// A character is recorded as one "mesh-batch" line per draw call followed by a "mesh" line per mesh in it.
/// </summary>
public sealed class RecordingCanvas : ICanvas, IMeshCanvas
{
    private readonly Stack<RectF> clips = new();

    public List<string> Commands { get; } = [];

    /// <summary>Texts drawn, in order.</summary>
    public List<string> Texts { get; } = [];

    public void Clear()
    {
        Commands.Clear();
        Texts.Clear();
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Record($"fill {Format(rect)} {Format(color)} r{F(cornerRadius)}");

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Record($"stroke {Format(rect)} {Format(color)} w{F(thickness)}");

    public void FillCircle(Vector2 center, float radius, Color color) => Record($"circle {F(center.X)},{F(center.Y)} {F(radius)} {Format(color)}");

    /// <summary>
    /// The line holds the key, destination and tint but not the source rectangle, so two crops of
    /// one texture record alike.
    /// </summary>
    public void DrawImage(TextureHandle texture, RectF source, RectF destination, Color tint) =>
        Record($"image {texture.Key} {Format(destination)} {Format(tint)}");

    public void DrawImageTurned(TextureHandle texture, Vector2 center, Vector2 size, int quarterTurns, bool flipX, bool flipY, Color tint) =>
        Record($"image-turned {texture.Key} {F(center.X)},{F(center.Y)} {F(size.X)}x{F(size.Y)} q{quarterTurns}{(flipX ? " flipX" : string.Empty)}{(flipY ? " flipY" : string.Empty)} {Format(tint)}");

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Texts.Add(text);
        Record($"text \"{text}\" {F(position.X)},{F(position.Y)} {F(size)} {Format(color)}");
    }

    /// <summary>
    /// Counts runes, so a surrogate pair is one character. "Aあ" at size 20 measures 10 + 20 = 30
    /// wide and 20 high; an empty string is 0 wide.
    /// </summary>
    public Vector2 MeasureText(string text, float size)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += rune.Value < 0x1100 ? size * 0.5f : size;
        }

        return new Vector2(width, size);
    }

    public void DrawModel(PuppixModel model, Matrix3x2 modelToCanvas, float opacity)
    {
        var list = model.DrawList;
        var items = list.Items;
        foreach (var batch in list.Batches)
        {
            // A negative MaskSet means no mask; set 2 is written "2", or "!2" when the mask is
            // inverted.
            var mask = batch.MaskSet < 0 ? "none" : $"{(batch.InvertMask ? "!" : string.Empty)}{batch.MaskSet}";
            Record($"mesh-batch tex{batch.TextureIndex} {batch.BlendMode} mask {mask} x{batch.Count}");
            foreach (var item in items.Slice(batch.Start, batch.Count))
            {
                var id = list.GetDrawable(item.Drawable).Id;
                Record($"mesh {id} a{F(item.Opacity * opacity)} {Format(MeshBounds.Of(item.Vertices.Span, modelToCanvas))}{(item.Culling ? " culled" : string.Empty)}");
            }
        }
    }

    public void PushClip(RectF rect)
    {
        clips.Push(rect);
        Record($"clip {Format(rect)}");
    }

    public void PopClip()
    {
        // TryPop keeps a pop without a push from throwing; the "unclip" line is recorded either
        // way.
        clips.TryPop(out _);
        Record("unclip");
    }

    private void Record(string command) => Commands.Add(command);

    /// <summary>
    /// At most two decimals and no trailing zeros: 12.50 becomes "12.5" and 3 becomes "3".
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Format(RectF r) => $"[{F(r.X)},{F(r.Y)},{F(r.Width)},{F(r.Height)}]";

    /// <summary>
    /// The cast drops the fraction: a channel of 0.5 gives 127.5, written 7F.
    /// </summary>
    private static string Format(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}{(int)(c.A * 255):X2}";
}
