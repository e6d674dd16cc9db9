using SkiaSharp;

namespace Dawnbell.EndToEnd.Support;

/// <summary>A screenshot the program wrote, with simple colour checks over regions given as fractions of the window.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap bitmap;

    private Screenshot(SKBitmap bitmap) => this.bitmap = bitmap;

    /// <summary>Folder the tests keep their screenshots in, for people to look at.</summary>
    public static string Folder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("DAWNBELL_SCREENSHOTS") is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public int Width => bitmap.Width;

    public int Height => bitmap.Height;

    /// <summary>Has the program write a screenshot named <paramref name="name"/> and loads it.</summary>
    public static Screenshot Take(DawnbellProcess program, string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        var answer = program.Send("screenshot", ("path", path));
        Assert.True(answer["ok"]?.GetValue<bool>(), $"screenshot failed: {answer}");
        return new Screenshot(SKBitmap.Decode(path) ?? throw new InvalidOperationException($"cannot decode {path}"));
    }

    /// <summary>The colour of one pixel.</summary>
    public SKColor Pixel(int x, int y) => bitmap.GetPixel(x, y);

    /// <summary>Mean colour (0..255 per channel) of a region given in fractions of the image.</summary>
    public (double R, double G, double B) Mean(double x, double y, double w, double h)
    {
        double r = 0, g = 0, b = 0;
        var count = 0;
        for (var py = (int)(y * Height); py < (int)((y + h) * Height); py++)
        {
            for (var px = (int)(x * Width); px < (int)((x + w) * Width); px++)
            {
                var c = bitmap.GetPixel(px, py);
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                count++;
            }
        }

        return count == 0 ? default : (r / count, g / count, b / count);
    }

    /// <summary>Brightness spread of a region: near zero for a flat fill, large where something is drawn.</summary>
    public double Contrast(double x, double y, double w, double h)
    {
        var values = new List<double>();
        for (var py = (int)(y * Height); py < (int)((y + h) * Height); py += 2)
        {
            for (var px = (int)(x * Width); px < (int)((x + w) * Width); px += 2)
            {
                var c = bitmap.GetPixel(px, py);
                values.Add((c.Red + c.Green + c.Blue) / 3.0);
            }
        }

        var mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    /// <summary>
    /// How far the brightest pixels of the area stand above its darkest (98th minus 2nd percentile of the grey
    /// level): unlike <see cref="Contrast"/>, it hardly depends on how much of the area the bright part covers.
    /// </summary>
    public double Spread(double x, double y, double w, double h)
    {
        var values = new List<double>();
        for (var py = (int)(y * Height); py < (int)((y + h) * Height); py++)
        {
            for (var px = (int)(x * Width); px < (int)((x + w) * Width); px++)
            {
                var c = bitmap.GetPixel(px, py);
                values.Add((c.Red + c.Green + c.Blue) / 3.0);
            }
        }

        values.Sort();
        return values[(int)(values.Count * 0.98)] - values[(int)(values.Count * 0.02)];
    }

    public void Dispose() => bitmap.Dispose();
}
