/*
 * Wraps System.Text.Json elements so that every conversion error can name the file and member
 * path. ReadObject parses the text, passes the root node to a callback and then disposes the
 * document. The callback descends with TryGet, Required and the array readers, which extend the
 * path, and converts values with the As methods, which throw PuppixFormatException on a mismatch.
 * Nodes are views into the document and must not be used after it is disposed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Puppix.Json;

/// <summary>A JSON value with the file and member path it came from, for errors that say where.</summary>
internal readonly struct JsonNode(JsonElement element, string file, string path)
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    public JsonElement Element => element;

    public string File => file;

    public bool IsObject => element.ValueKind == JsonValueKind.Object;

    public static JsonDocument ParseDocument(string text, string file)
    {
        try
        {
            // The parser rejects a leading byte order mark as an invalid token, so it is trimmed
            // first.
            return JsonDocument.Parse(text.TrimStart('\uFEFF'), Options);
        }
        catch (JsonException e)
        {
            throw new PuppixFormatException($"{file}: malformed JSON ({e.Message})", e);
        }
    }

    /// <summary>
    /// Whether the first token after whitespace and comments opens an object: tells a JSON
    /// file from data of another kind before a syntax error further in is reported as such.
    /// </summary>
    public static bool StartsWithObject(ReadOnlySpan<byte> utf8)
    {
        // The mark is three bytes long in UTF-8, and the reader does not skip it by itself.
        var reader = new Utf8JsonReader(utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        try
        {
            // Only one token is read, so an error later in the data still gives true; empty input
            // throws inside Read and gives false.
            return reader.Read() && reader.TokenType == JsonTokenType.StartObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Parses a file whose root must be an object and reads it while the document lives.</summary>
    public static T ReadObject<T>(string text, string file, Func<JsonNode, T> read)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Disposal happens as soon as the callback returns, so its result must hold converted
        // values, not nodes or elements.
        using var document = ParseDocument(text, file);
        var root = new JsonNode(document.RootElement, file, "");
        return root.IsObject ? read(root) : throw root.Error("expected a JSON object");
    }

    /// <summary>
    /// Invalid bytes become replacement characters instead of throwing, and GetString keeps a byte
    /// order mark, hence the trim.
    /// </summary>
    public static string DecodeText(byte[] bytes) => new UTF8Encoding(false, false).GetString(bytes).TrimStart('\uFEFF');

    public PuppixFormatException Error(string message) =>
        new(path.Length == 0 ? $"{file}: {message}" : $"{file}: {path}: {message}");

    /// <summary>
    /// The root's path is empty, so its members get no leading dot: "Meta", then "Meta.Fps" one
    /// level down.
    /// </summary>
    public JsonNode Child(string name, JsonElement value) => new(value, file, path.Length == 0 ? name : $"{path}.{name}");

    public JsonNode Item(int index, JsonElement value) => new(value, file, $"{path}[{index}]");

    /// <summary>
    /// Keeps the same element and only adds a label to the path shown in errors.
    /// </summary>
    public JsonNode Named(string label) => new(element, file, $"{path} {label}");

    public bool TryGet(string name, out JsonNode child)
    {
        // A JSON null counts as absent, so Required reports it as missing and optional readers use
        // their fallback. The kind is tested first because TryGetProperty throws on anything but
        // an object.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            child = Child(name, value);
            return true;
        }
        child = default;
        return false;
    }

    public JsonNode Required(string name) => TryGet(name, out var child) ? child : throw Error($"missing member \"{name}\"");

    public string AsString() => element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Error("expected a string");

    public float AsFloat()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d))
            throw Error("expected a number");
        // A number such as 1e39 fits a double but becomes infinity as a float, so the check
        // follows the cast.
        var f = (float)d;
        return float.IsFinite(f) ? f : throw Error($"number {d.ToString(CultureInfo.InvariantCulture)} is not finite");
    }

    public int AsInt()
    {
        // TryGetInt32 fails for fractions such as 1.5 and for values outside the int range, so
        // neither is rounded or wrapped.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var i))
            throw Error("expected an integer");
        return i;
    }

    public bool AsBool() => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("expected true or false"),
    };

    public string String(string name) => Required(name).AsString();

    public string? OptionalString(string name) => TryGet(name, out var c) ? c.AsString() : null;

    public float Float(string name) => Required(name).AsFloat();

    /// <summary>
    /// The fallback covers only an absent or null member; a value of the wrong type still throws.
    /// The other fallback overloads work the same way.
    /// </summary>
    public float Float(string name, float fallback) => TryGet(name, out var c) ? c.AsFloat() : fallback;

    public int Int(string name) => Required(name).AsInt();

    public int Int(string name, int fallback) => TryGet(name, out var c) ? c.AsInt() : fallback;

    public bool Bool(string name, bool fallback) => TryGet(name, out var c) ? c.AsBool() : fallback;

    /// <summary>The items of an optional array member; absent means empty.</summary>
    public List<JsonNode> Array(string name, int maxCount = int.MaxValue)
    {
        var list = new List<JsonNode>();
        if (!TryGet(name, out var c))
            return list;
        if (c.Element.ValueKind != JsonValueKind.Array)
            throw c.Error("expected an array");
        var length = c.Element.GetArrayLength();
        // The limit is checked before any node is built, so an oversized array costs no list
        // growth.
        if (length > maxCount)
            throw c.Error($"has {length} entries, more than the limit {maxCount}");
        var i = 0;
        foreach (var item in c.Element.EnumerateArray())
            list.Add(c.Item(i++, item));
        return list;
    }

    /// <summary>
    /// Unlike Array, this requires the member to exist. An expectedLength of -1 turns the exact
    /// length check off.
    /// </summary>
    public float[] FloatArray(string name, int expectedLength = -1, int maxLength = int.MaxValue)
    {
        var items = Required(name).ArrayItems(expectedLength, maxLength);
        var result = new float[items.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = items[i].AsFloat();
        return result;
    }

    public int[] IntArray(string name, int maxLength = int.MaxValue)
    {
        var items = Required(name).ArrayItems(-1, maxLength);
        var result = new int[items.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = items[i].AsInt();
        return result;
    }

    /// <summary>
    /// Goes through Array, so an absent member gives an empty result, whereas FloatArray and
    /// IntArray throw.
    /// </summary>
    public string[] StringArray(string name, int maxLength = int.MaxValue)
    {
        var items = Array(name, maxLength);
        var result = new string[items.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = items[i].AsString();
        return result;
    }

    /// <summary>
    /// Runs on the array node itself, so length errors name the array while item errors add an
    /// index, as in "Segments[4]".
    /// </summary>
    private List<JsonNode> ArrayItems(int expectedLength, int maxLength)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw Error("expected an array");
        var length = element.GetArrayLength();
        if (expectedLength >= 0 && length != expectedLength)
            throw Error($"has {length} entries, expected {expectedLength}");
        if (length > maxLength)
            throw Error($"has {length} entries, more than the limit {maxLength}");
        var list = new List<JsonNode>(length);
        var i = 0;
        foreach (var item in element.EnumerateArray())
            list.Add(Item(i++, item));
        return list;
    }
}
