/*
 * Wraps Utf8JsonWriter so that the package's writers share one way of producing bytes and rounding
 * numbers. Write owns the stream and the writer, and the callback only fills in the content.
 */
using System.Text.Json;

namespace VelaPinkGenerator.Package;

/// <summary>Writes JSON files the same way every run: fixed member order, rounded numbers, LF line ends.</summary>
internal static class Json
{
    /// <summary>
    /// The body must write one complete JSON value and close whatever it opens.
    /// </summary>
    public static byte[] Write(Action<Utf8JsonWriter> body, bool indented = true)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its inner scope must end and flush before the final
        // line feed is added.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, NewLine = "\n" }))
            body(writer);
        stream.Write("\n"u8);
        return stream.ToArray();
    }

    public static void Number(this Utf8JsonWriter w, string name, double value)
    {
        w.WritePropertyName(name);
        w.Number(value);
    }

    public static void Number(this Utf8JsonWriter w, double value, int digits = 4)
    {
        double r = Math.Round(value, digits);
        // Rounding -0.00001 gives negative zero, which would print as "-0". It compares equal to
        // 0, so this assignment replaces it with plain zero.
        if (r == 0)
            r = 0;
        w.WriteNumberValue(r);
    }

    public static void Numbers(this Utf8JsonWriter w, string name, IEnumerable<double> values, int digits = 4)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.Number(v, digits);
        w.WriteEndArray();
    }

    public static void Strings(this Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteStringValue(v);
        w.WriteEndArray();
    }
}
