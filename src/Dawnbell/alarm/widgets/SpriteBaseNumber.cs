using System.Globalization;
using Dawnbell.Engine;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// One drum cell: a number drawn with digit images, zero-padded to a digit count and centred in the node.
/// A character without a digit sprite (a minus sign) shows no image.
/// </summary>
public sealed class SpriteBaseNumber : Component, IDrawable
{
    private int shownDigits = -1;

    /// <summary>The digit sprites "0" to "9"; missing entries show nothing.</summary>
    public IReadOnlyList<TextureHandle?> Sprites { get; set; } = [];

    /// <summary>Number of digit images the cell has.</summary>
    public int ImageCount { get; set; } = 2;

    public int Value { get; private set; }

    /// <summary>The characters the images show, left to right.</summary>
    public string Shown { get; private set; } = string.Empty;

    public Color Color { get; set; } = Color.Black;

    /// <summary>Digit height as a fraction of the cell's height.</summary>
    public float FontScale { get; set; } = 0.8f;

    /// <summary>Drawing is limited to this node's rectangle (the picker's window) when set.</summary>
    public Node? ClipTo { get; set; }

    /// <summary>The digits of <paramref name="value"/> at the end of the row, the remaining shown places "0".</summary>
    public static string Layout(int value, int digits) =>
        value.ToString(CultureInfo.InvariantCulture).PadLeft(Math.Max(digits, 0), '0');

    public void SetValue(int value, int digits)
    {
        if (value == Value && digits == shownDigits && Shown.Length > 0)
        {
            return;
        }

        Value = value;
        shownDigits = digits;
        var text = Layout(value, Math.Min(digits, ImageCount));
        Shown = text.Length > ImageCount ? text[^ImageCount..] : text;
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = Node.Rect;
        var height = rect.Height * FontScale;
        float width = 0;
        foreach (var ch in Shown)
        {
            if (Sprite(ch) is { } sprite)
            {
                width += height * sprite.Width / sprite.Height;
            }
        }

        if (width <= 0)
        {
            return;
        }

        if (ClipTo is { } clip)
        {
            canvas.PushClip(clip.Rect);
        }

        var x = rect.X + ((rect.Width - width) / 2);
        var y = rect.Y + ((rect.Height - height) / 2);
        var tint = Color.WithAlpha(Color.A * alpha);
        foreach (var ch in Shown)
        {
            if (Sprite(ch) is not { } sprite)
            {
                continue;
            }

            var w = height * sprite.Width / sprite.Height;
            canvas.DrawImage(sprite, new RectF(0, 0, sprite.Width, sprite.Height), new RectF(x, y, w, height), tint);
            x += w;
        }

        if (ClipTo is not null)
        {
            canvas.PopClip();
        }
    }

    private TextureHandle? Sprite(char ch) => ch is >= '0' and <= '9' && ch - '0' < Sprites.Count ? Sprites[ch - '0'] : null;
}
