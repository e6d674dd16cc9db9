using System.Text.Json;
using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Speech;

/// <summary>What the built-in voice clips say, by file name, in both languages ("Voice/voices.json" of the resources).</summary>
public sealed class VoiceTexts(IReadOnlyDictionary<string, (string Japanese, string English)> texts)
{
    public const string File = "Voice/voices.json";

    /// <summary>Reads the index; an empty one, with a warning, when it cannot be read.</summary>
    public static VoiceTexts Load(string path)
    {
        var texts = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(System.IO.File.ReadAllText(path));
            foreach (var voice in document.RootElement.GetProperty("voices").EnumerateArray())
            {
                if (voice.TryGetProperty("file", out var file) && file.GetString() is { Length: > 0 } name)
                {
                    texts[name] = (Text(voice, "ja"), Text(voice, "en"));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning($"VoiceTexts: {path} cannot be read ({e.Message}); the ringing screen shows no words");
        }

        return new VoiceTexts(texts);
    }

    /// <summary>The words of a clip in <paramref name="language"/>, or null for a clip of unknown words.</summary>
    public string? Of(string fileName, LanguageType language) =>
        texts.TryGetValue(fileName, out var t) ? (language == LanguageType.English ? t.English : t.Japanese) : null;

    private static string Text(JsonElement voice, string name) =>
        voice.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
