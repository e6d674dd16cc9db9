/*
 * Checks that the bytes are model data of a supported version, then hands the JSON root to a fresh
 * ModelReading, which does the actual parsing and validation. Failed checks here surface as
 * PuppixFormatException with the file name in front.
 */
using System.Text.Json;
using Puppix.Json;

namespace Puppix.Data;

/// <summary>Reads and validates a model data file (format "puppix-model").</summary>
public static class ModelDataReader
{
    public const string FormatName = "puppix-model";
    public const string UnsupportedFormat = "unsupported model data format";

    public static ModelData Read(byte[] bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!JsonNode.StartsWithObject(bytes))
            throw new PuppixFormatException($"{file}: {UnsupportedFormat}");
        var text = JsonNode.DecodeText(bytes);
        // The document is disposed on return, so ModelReading must copy out everything it needs
        // before then; JSON elements cannot be read after disposal.
        using var document = JsonNode.ParseDocument(text, file);
        var root = new JsonNode(document.RootElement, file, "");
        // The value kind is tested before AsString, so a missing or non-string Format gives the
        // same message as a wrong one.
        if (!root.TryGet("Format", out var format) || format.Element.ValueKind != JsonValueKind.String || format.AsString() != FormatName)
            throw new PuppixFormatException($"{file}: {UnsupportedFormat}");
        var version = root.Int("Version");
        if (version < 1 || version > PuppixVersion.ModelDataFormat)
            throw new PuppixFormatException($"{file}: unsupported model data version {version}");
        return new ModelReading(root).Read();
    }
}
