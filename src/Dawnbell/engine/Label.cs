using System.Numerics;
using System.Text;

namespace Dawnbell.Engine;

/// <summary>Text in its node's rectangle, aligned and optionally wrapped.</summary>
public sealed class Label : Component, IDrawable, IRaycastTarget
{
    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 48;

    public Color Color { get; set; } = Color.Black;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    public bool Wrap { get; set; }

    /// <summary>Shrink the text until it fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; }

    public float LineSpacing { get; set; } = 1.25f;

    public bool RaycastTarget { get; set; }

    public void Draw(ICanvas canvas, float alpha)
    {
        if (Text.Length == 0)
        {
            return;
        }

        var rect = Node.Rect;
        var size = FontSize * Node.WorldScale;
        var lines = Layout(canvas, rect.Width, ref size);
        var lineHeight = size * LineSpacing;
        var total = (lines.Count - 1) * lineHeight + size;
        var y = VerticalAlign switch
        {
            TextVerticalAlign.Top => rect.Y,
            TextVerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + ((rect.Height - total) / 2),
        };
        var color = Color.WithAlpha(Color.A * alpha);
        foreach (var line in lines)
        {
            var width = canvas.MeasureText(line, size).X;
            var x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - width,
                _ => rect.X + ((rect.Width - width) / 2),
            };
            canvas.DrawText(line, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    private List<string> Layout(ICanvas canvas, float width, ref float size)
    {
        if (ShrinkToFit && !Wrap)
        {
            var measured = canvas.MeasureText(Text, size).X;
            if (measured > width && measured > 0)
            {
                size *= width / measured;
            }
        }

        var lines = new List<string>();
        foreach (var paragraph in Text.Split('\n'))
        {
            if (!Wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(canvas, paragraph, width, size, lines);
        }

        return lines;
    }

    private static void WrapParagraph(ICanvas canvas, string paragraph, float width, float size, List<string> lines)
    {
        var line = new StringBuilder();
        var enumerator = System.Globalization.StringInfo.GetTextElementEnumerator(paragraph);
        while (enumerator.MoveNext())
        {
            var element = enumerator.GetTextElement();
            line.Append(element);
            if (line.Length > element.Length && canvas.MeasureText(line.ToString(), size).X > width)
            {
                line.Length -= element.Length;
                var text = line.ToString();
                var breakAt = text.LastIndexOf(' ');
                if (breakAt > 0 && !element.StartsWith(' '))
                {
                    lines.Add(text[..breakAt]);
                    line.Clear().Append(text[(breakAt + 1)..]);
                }
                else
                {
                    lines.Add(text.TrimEnd());
                    line.Clear();
                }

                line.Append(element.TrimStart());
            }
        }

        lines.Add(line.ToString());
    }
}
