using System.Numerics;
using System.Runtime.InteropServices;
using Dawnbell.Engine;
using Puppix;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// Records a frame's draw commands (characters' meshes included) with a hash and the canvas rectangle each may touch,
/// compares them with the previous frame's to find the damaged area, and replays them into a real canvas, skipping
/// commands that do not touch that area. The arrays are kept between frames, so recording allocates nothing.
/// Text is measured with the real font (<paramref name="measure"/>), so wrapping matches the drawn frame. The frame
/// splits at its first character: what lies below it can be kept in a picture of its own while only the character moves.
/// </summary>
internal sealed class FrameRecorder(Func<string, float, Vector2> measure) : ICanvas, IMeshCanvas
{
    /// <summary>Canvas units added around every command's rectangle (edge filtering, glyph overhang).</summary>
    private const float Margin = 4;

    private Command[] current = new Command[256];
    private Command[] previous = new Command[256];
    private int count;
    private int previousCount = -1;
    private int previousCharacterAt = -1;
    private int[] openClips = new int[16];

    private enum Kind
    {
        FillRect,
        StrokeRect,
        FillCircle,
        Image,
        TurnedImage,
        Text,
        PushClip,
        PopClip,
        Model,
    }

    /// <summary>Commands of the frame recorded last.</summary>
    public int Count => count;

    /// <summary>The index of the frame's first character command; -1 when it draws none.</summary>
    public int CharacterAt { get; private set; } = -1;

    /// <summary>True when a command below the character differs from the frame before (or there was none to compare with).</summary>
    public bool BelowCharacterChanged { get; private set; } = true;

    /// <summary>True when a command above the first character differs from the frame before (or there was none to compare with).</summary>
    public bool AboveCharacterChanged { get; private set; } = true;

    /// <summary>True when a command above the first character draws a character too.</summary>
    public bool CharacterAbove { get; private set; }

    /// <summary>True when a character's command differs from the frame before (or there was none to compare with).</summary>
    public bool CharacterChanged { get; private set; } = true;

    /// <summary>The canvas rectangle the frame's first character may touch; null when it draws none.</summary>
    public RectF? CharacterBounds => CharacterAt < 0 ? null : current[CharacterAt].Bounds;

    /// <summary>Records what <paramref name="draw"/> draws now; the frame recorded before is kept for <see cref="Damage"/>.</summary>
    public void Record(Action<ICanvas> draw)
    {
        (current, previous) = (previous, current);
        previousCount = count;
        previousCharacterAt = CharacterAt;
        count = 0;
        CharacterAt = -1;
        CharacterAbove = false;
        draw(this);
    }

    /// <summary>Forgets the previous frame, so the next <see cref="Damage"/> is the whole canvas.</summary>
    public void Invalidate() => previousCount = -1;

    /// <summary>
    /// The canvas area that differs between the last two recorded frames: null when nothing changed, the whole
    /// canvas when the commands' sequence changed shape (a clip moved, commands came or went).
    /// </summary>
    public RectF? Damage(RectF whole)
    {
        BelowCharacterChanged = true;
        AboveCharacterChanged = true;
        CharacterChanged = true;
        if (previousCount != count || previousCharacterAt != CharacterAt)
        {
            return whole;
        }

        CharacterChanged = false;

        RectF? damage = null;
        var below = CharacterAt < 0 ? count : CharacterAt;
        var above = CharacterAt < 0 ? count : -1;
        for (var i = 0; i < count; i++)
        {
            ref var now = ref current[i];
            ref var before = ref previous[i];
            if (Same(in now, in before))
            {
                continue;
            }

            if (now.Kind is Kind.PushClip or Kind.PopClip || before.Kind != now.Kind)
            {
                return whole;
            }

            below = Math.Min(below, i);
            above = Math.Max(above, i);
            CharacterChanged |= now.Kind == Kind.Model;
            damage = Union(Union(damage, before.Bounds), now.Bounds);
        }

        BelowCharacterChanged = CharacterAt < 0 || below < CharacterAt;
        AboveCharacterChanged = CharacterAt < 0 || above > CharacterAt;
        return damage;
    }

    /// <summary>
    /// Draws the recorded frame's commands from <paramref name="first"/> up to <paramref name="end"/> (all by default)
    /// into <paramref name="canvas"/>, inside the clips the commands before them opened; with <paramref name="area"/>, only
    /// commands touching it.
    /// </summary>
    public void Replay<TCanvas>(TCanvas canvas, RectF? area, int first = 0, int end = -1)
        where TCanvas : ICanvas, IMeshCanvas
    {
        end = end < 0 ? count : Math.Min(end, count);
        var open = 0;
        for (var i = 0; i < first; i++)
        {
            if (current[i].Kind == Kind.PushClip)
            {
                if (open == openClips.Length)
                {
                    Array.Resize(ref openClips, open * 2);
                }

                openClips[open++] = i;
            }
            else if (current[i].Kind == Kind.PopClip && open > 0)
            {
                open--;
            }
        }

        for (var i = 0; i < open; i++)
        {
            canvas.PushClip(current[openClips[i]].Rect);
        }

        for (var i = first; i < end; i++)
        {
            ref var c = ref current[i];
            if (area is { } a && c.Kind is not (Kind.PushClip or Kind.PopClip) && !Overlaps(c.Bounds, a))
            {
                continue;
            }

            switch (c.Kind)
            {
                case Kind.FillRect:
                    canvas.FillRect(c.Rect, c.Color, c.Value);
                    break;
                case Kind.StrokeRect:
                    canvas.StrokeRect(c.Rect, c.Color, c.Value, c.Extra);
                    break;
                case Kind.FillCircle:
                    canvas.FillCircle(c.Rect.Center, c.Value, c.Color);
                    break;
                case Kind.Image:
                    canvas.DrawImage(c.Texture!, c.Source, c.Rect, c.Color);
                    break;
                case Kind.TurnedImage:
                    canvas.DrawImageTurned(c.Texture!, new Vector2(c.Rect.X, c.Rect.Y), new Vector2(c.Rect.Width, c.Rect.Height), (int)c.Value, ((int)c.Extra & 1) != 0, ((int)c.Extra & 2) != 0, c.Color);
                    break;
                case Kind.Text:
                    canvas.DrawText(c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.Value, c.Color);
                    break;
                case Kind.PushClip:
                    canvas.PushClip(c.Rect);
                    break;
                case Kind.PopClip:
                    canvas.PopClip();
                    break;
                case Kind.Model:
                    canvas.DrawModel(c.Model!, c.Transform, c.Value);
                    break;
            }
        }
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        ref var c = ref Add(Kind.FillRect, rect);
        c.Color = color;
        c.Value = cornerRadius;
        c.Hash = HashCode.Combine(rect, color, cornerRadius);
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        ref var c = ref Add(Kind.StrokeRect, rect, thickness);
        c.Color = color;
        c.Value = thickness;
        c.Extra = cornerRadius;
        c.Hash = HashCode.Combine(rect, color, thickness, cornerRadius);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        ref var c = ref Add(Kind.FillCircle, new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius));
        c.Color = color;
        c.Value = radius;
        c.Hash = HashCode.Combine(center, radius, color);
    }

    public void DrawImage(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        ref var c = ref Add(Kind.Image, destination);
        c.Texture = texture;
        c.Source = source;
        c.Color = tint;
        c.Hash = HashCode.Combine(texture, source, destination, tint);
    }

    public void DrawImageTurned(TextureHandle texture, Vector2 center, Vector2 size, int quarterTurns, bool flipX, bool flipY, Color tint)
    {
        // Turned, the picture lies within the square of its longer side.
        var half = Math.Max(size.X, size.Y) / 2;
        ref var c = ref Add(Kind.TurnedImage, new RectF(center.X - half, center.Y - half, 2 * half, 2 * half));
        c.Rect = new RectF(center.X, center.Y, size.X, size.Y);
        c.Texture = texture;
        c.Value = quarterTurns;
        c.Extra = (flipX ? 1 : 0) | (flipY ? 2 : 0);
        c.Color = tint;
        c.Hash = HashCode.Combine(texture, center, size, quarterTurns, flipX, flipY, tint);
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var measured = MeasureText(text, size);
        ref var c = ref Add(Kind.Text, new RectF(position.X, position.Y, measured.X, Math.Max(measured.Y, size)), size / 4);
        c.Rect = new RectF(position.X, position.Y, 0, 0);
        c.Text = text;
        c.Value = size;
        c.Color = color;
        c.Hash = HashCode.Combine(text, position, size, color);
    }

    public Vector2 MeasureText(string text, float size) => measure(text, size);

    public void PushClip(RectF rect) => Add(Kind.PushClip, rect).Hash = rect.GetHashCode();

    public void PopClip() => Add(Kind.PopClip, default).Hash = 7;

    public void DrawModel(PuppixModel model, Matrix3x2 modelToCanvas, float opacity)
    {
        var hash = default(HashCode);
        hash.Add(modelToCanvas);
        hash.Add(opacity);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var lastMaskSet = -1;
        foreach (var item in model.DrawList.Items)
        {
            hash.Add(item.Drawable);
            hash.Add(item.Opacity);
            hash.Add(item.MaskSet);
            var vertices = item.Vertices.Span;
            hash.AddBytes(MemoryMarshal.AsBytes(vertices));
            for (var i = 0; i + 1 < vertices.Length; i += 2)
            {
                var p = new Vector2(vertices[i], vertices[i + 1]);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            // Mask meshes shape what is drawn even when they are not drawn themselves.
            if (item.MaskSet >= 0 && item.MaskSet != lastMaskSet)
            {
                lastMaskSet = item.MaskSet;
                foreach (var mask in item.Masks.Span)
                {
                    hash.AddBytes(MemoryMarshal.AsBytes(model.DrawList.GetDrawable(mask).Vertices.Span));
                }
            }
        }

        var bounds = min.X > max.X ? default : Transform(new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), modelToCanvas);
        if (CharacterAt < 0)
        {
            CharacterAt = count;
        }
        else
        {
            CharacterAbove = true;
        }

        ref var c = ref Add(Kind.Model, bounds);
        c.Model = model;
        c.Transform = modelToCanvas;
        c.Value = opacity;
        c.Hash = hash.ToHashCode();
    }

    private ref Command Add(Kind kind, RectF rect, float spread = 0)
    {
        if (count == current.Length)
        {
            Array.Resize(ref current, count * 2);
            Array.Resize(ref previous, count * 2);
        }

        ref var c = ref current[count++];
        c = default;
        c.Kind = kind;
        c.Rect = rect;
        var grow = spread + Margin;
        c.Bounds = new RectF(rect.X - grow, rect.Y - grow, rect.Width + (2 * grow), rect.Height + (2 * grow));
        return ref c;
    }

    /// <summary>The axis-aligned rectangle around a transformed rectangle.</summary>
    private static RectF Transform(RectF r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The rectangle around both (<paramref name="b"/> alone when <paramref name="a"/> is null).</summary>
    public static RectF Union(RectF? a, RectF b)
    {
        if (a is not { } r)
        {
            return b;
        }

        var x = Math.Min(r.X, b.X);
        var y = Math.Min(r.Y, b.Y);
        return new RectF(x, y, Math.Max(r.Right, b.Right) - x, Math.Max(r.Bottom, b.Bottom) - y);
    }

    private static bool Same(in Command a, in Command b) =>
        a.Hash == b.Hash && a.Kind == b.Kind && a.Rect == b.Rect && a.Source == b.Source && a.Color == b.Color && a.Value == b.Value
        && a.Extra == b.Extra && a.Transform == b.Transform && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Model, b.Model);

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private struct Command
    {
        public Kind Kind;
        public RectF Rect;
        public RectF Source;
        public RectF Bounds;
        public Color Color;
        public float Value;
        public float Extra;
        public string? Text;
        public TextureHandle? Texture;
        public PuppixModel? Model;
        public Matrix3x2 Transform;
        public int Hash;
    }
}
