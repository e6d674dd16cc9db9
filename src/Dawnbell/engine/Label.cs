using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>
/// Text in its node's rectangle, aligned and optionally wrapped (<see cref="LineBreaking"/>); wrapped text that shrinks
/// to fit gets smaller until its lines fit the rectangle's height. The layout is kept until text, size or canvas change.
/// </summary>
public sealed class Label : Component, IDrawable, IRaycastTarget
{
    private readonly List<string> lines = [];
    private readonly List<float> widths = [];
    private (string Text, float Width, float Height, float Size, bool Wrap, bool Shrink, float Spacing, ICanvas Canvas)? laidOut;
    private float laidOutSize;

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 48;

    public Color Color { get; set; } = Color.Black;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    public bool Wrap { get; set; }

    /// <summary>Shrink the text until it fits the rectangle's width (wrapped: until its lines fit the height).</summary>
    public bool ShrinkToFit { get; set; }

    public float LineSpacing { get; set; } = 1.25f;

    public bool RaycastTarget { get; set; }

    /// <summary>When set, the text is drawn only inside this node's rectangle (a scroll view).</summary>
    public Node? ClipTo { get; set; }

    /// <summary>The height of the text as last drawn, in canvas units; 0 before it was drawn.</summary>
    public float LaidOutHeight { get; private set; }

    public void Draw(ICanvas canvas, float alpha)
    {
        if (Text.Length == 0)
        {
            LaidOutHeight = 0;
            return;
        }

        var rect = Node.Rect;
        var size = FontSize * Node.WorldScale;
        Layout(canvas, rect.Width, rect.Height, ref size);
        var lineHeight = size * LineSpacing;
        var total = (lines.Count - 1) * lineHeight + size;
        LaidOutHeight = total;
        if (ClipTo is { } clip)
        {
            canvas.PushClip(clip.Rect);
        }
        var y = VerticalAlign switch
        {
            TextVerticalAlign.Top => rect.Y,
            TextVerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + ((rect.Height - total) / 2),
        };
        var color = Color.WithAlpha(Color.A * alpha);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = widths[i];
            var x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - width,
                _ => rect.X + ((rect.Width - width) / 2),
            };
            canvas.DrawText(lines[i], new Vector2(x, y), size, color);
            y += lineHeight;
        }

        if (ClipTo is not null)
        {
            canvas.PopClip();
        }
    }

    /// <summary>Fills <see cref="lines"/> and their widths, unless they were laid out for the same text, size and canvas.</summary>
    private void Layout(ICanvas canvas, float width, float height, ref float size)
    {
        var key = (Text, width, height, size, Wrap, ShrinkToFit, LineSpacing, canvas);
        if (laidOut is { } last && last == key)
        {
            size = laidOutSize;
            return;
        }

        lines.Clear();
        widths.Clear();
        if (ShrinkToFit && !Wrap)
        {
            var measured = canvas.MeasureText(Text, size).X;
            if (measured > width && measured > 0)
            {
                size *= width / measured;
            }
        }

        Fill(canvas, width, size);

        // Wrapped text that must fit shrinks in steps of a tenth, to half its size at most.
        for (var step = 0; ShrinkToFit && Wrap && step < 7 && ((lines.Count - 1) * size * LineSpacing) + size > height; step++)
        {
            size *= 0.9f;
            Fill(canvas, width, size);
        }

        foreach (var line in lines)
        {
            widths.Add(canvas.MeasureText(line, size).X);
        }

        laidOut = key;
        laidOutSize = size;
    }

    private void Fill(ICanvas canvas, float width, float size)
    {
        lines.Clear();
        foreach (var paragraph in Text.Split('\n'))
        {
            if (Wrap)
            {
                lines.AddRange(LineBreaking.Wrap(paragraph, width, text => canvas.MeasureText(text, size).X));
            }
            else
            {
                lines.Add(paragraph);
            }
        }
    }
}
