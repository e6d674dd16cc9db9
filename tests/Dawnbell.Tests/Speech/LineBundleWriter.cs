using System.IO.Compression;
using System.Text.Json;
using Dawnbell.Sound;
using Dawnbell.Speech;
using Dawnbell.Tests.Sound;

namespace Dawnbell.Tests.Speech;

/// <summary>Writes small line bundles into a read-only data folder of a test, in the shipped form.</summary>
internal static class LineBundleWriter
{
    /// <summary>A line of a bundle: id, situation, display text and its phrases (clip names or "{name}").</summary>
    public sealed record Line(string Id, string Situation, string Text, params string[] Phrases);

    /// <summary>Writes bundle <paramref name="name"/> with one line list; each clip named by a phrase is a tone of <paramref name="clipSeconds"/>.</summary>
    public static void Write(string folder, string name, string packId, IEnumerable<Line> lines, float clipSeconds = 0.5f, string? conversation = null)
    {
        var dir = Path.Combine(folder, LineBundles.BuiltInFolder);
        Directory.CreateDirectory(dir);
        WriteBundle(Path.Combine(dir, name), name, packId, lines, clipSeconds, conversation);
        File.WriteAllText(Path.Combine(dir, name) + ".json", $$"""{"bundleName":"{{name}}"}""");
    }

    /// <summary>Writes the bundle file of <see cref="Write"/> at <paramref name="path"/>, with a conversation table when one is given.</summary>
    public static void WriteBundle(string path, string name, string packId, IEnumerable<Line> lines, float clipSeconds = 0.5f, string? conversation = null)
    {
        var list = lines.Select(l => new Dictionary<string, object>
        {
            ["id"] = l.Id,
            ["packID"] = packId,
            ["characterID"] = "vela_pink",
            ["useDescription"] = l.Situation,
            ["Text"] = l.Text,
            ["PhraseList"] = l.Phrases.Select(p => p.StartsWith('{')
                ? new Dictionary<string, object> { ["Type"] = 0, ["Tag"] = p, ["Text"] = p }
                : new Dictionary<string, object> { ["Type"] = 1, ["ClipName"] = p, ["Text"] = p }).ToList(),
        }).ToList();
        var clips = lines.SelectMany(l => l.Phrases).Where(p => !p.StartsWith('{')).Distinct().ToList();
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        var assets = new List<object> { new { name = "lines", kind = "record", path = "lines.json" } };
        assets.AddRange(clips.Select(c => new { name = c, kind = "audio", path = $"clips/{c}.wav" }));
        if (conversation is not null)
        {
            assets.Add(new { name = LineBundle.ConversationAsset, kind = "record", path = "conversation.json" });
            Add(zip, "conversation.json", System.Text.Encoding.UTF8.GetBytes(conversation));
        }

        Add(zip, "manifest.json", JsonSerializer.SerializeToUtf8Bytes(new { name, assets }));
        Add(zip, "lines.json", JsonSerializer.SerializeToUtf8Bytes(list));
        foreach (var clip in clips)
        {
            Add(zip, $"clips/{clip}.wav", WavEncoder.Encode(AudioRig.Tone(clip, clipSeconds)));
        }
    }

    private static void Add(ZipArchive zip, string entry, byte[] bytes)
    {
        using var stream = zip.CreateEntry(entry).Open();
        stream.Write(bytes);
    }
}
