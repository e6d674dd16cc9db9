/*
 * Turns each drawing call into one line of text in Commands, so a frame's drawing can be compared
 * as strings; DrawText also keeps the bare string in Texts. Both lists grow until Clear, which
 * HeadlessHost.Step calls just before World.Draw, so after a step they hold that frame alone.
 */
using System.Globalization;
using System.Numerics;

namespace Dawnbell.Engine.Headless;

/// <summary>A canvas that records what is drawn as text lines, with a simple text metric (half the size per narrow character, the full size per wide one).</summary>
public sealed class RecordingCanvas : ICanvas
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

    public void DrawImage(TextureHandle texture, RectF source, RectF destination, Color tint) =>
        Record($"image {texture.Key} {Format(destination)} {Format(tint)}");

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Texts.Add(text);
        Record($"text \"{text}\" {F(position.X)},{F(position.Y)} {F(size)} {Format(color)}");
    }

    public Vector2 MeasureText(string text, float size)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Counts by rune, so a surrogate pair is one character. Code points from U+1100 up are
            // wide: "aあ" at size 20 measures 10 + 20 = 30.
            width += rune.Value < 0x1100 ? size * 0.5f : size;
        }

        return new Vector2(width, size);
    }

    public void PushClip(RectF rect)
    {
        clips.Push(rect);
        Record($"clip {Format(rect)}");
    }

    public void PopClip()
    {
        // TryPop does not throw on an empty stack, so a pop without a push still records its line.
        clips.TryPop(out _);
        Record("unclip");
    }

    private void Record(string command) => Commands.Add(command);

    /// <summary>
    /// At most two decimals and always a point, so 12 gives "12" and 0.5 gives "0.5" under any
    /// system culture.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Format(RectF r) => $"[{F(r.X)},{F(r.Y)},{F(r.Width)},{F(r.Height)}]";

    /// <summary>
    /// The cast truncates rather than rounds: a channel of 0.5 is 127.5, written 7F.
    /// </summary>
    private static string Format(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}{(int)(c.A * 255):X2}";
}
