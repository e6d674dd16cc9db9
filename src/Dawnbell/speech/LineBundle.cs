using System.IO.Compression;
using System.Text.Json;
using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// An open bundle of the character's lines: a zip whose "manifest.json" names its assets by kind
/// (<c>{"assets":[{"name":..,"kind":"SpeakPartList"|"AudioClip","file":..}]}</c>). Line lists are JSON arrays of
/// lines; clips are WAV files, decoded on first use and kept while the bundle is open. See docs/speech.md.
/// </summary>
public sealed class LineBundle
{
    public const string ManifestEntry = "manifest.json";
    public const string SpeakPartListKind = "SpeakPartList";
    public const string AudioClipKind = "AudioClip";

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = false, IncludeFields = true };

    private readonly Dictionary<string, byte[]> clipBytes;
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    private LineBundle(string name, List<List<SpeakPart>> lists, Dictionary<string, byte[]> clipBytes)
    {
        Name = name;
        SpeakPartLists = lists;
        this.clipBytes = clipBytes;
    }

    public string Name { get; }

    /// <summary>The line lists, in manifest order.</summary>
    public IReadOnlyList<IReadOnlyList<SpeakPart>> SpeakPartLists { get; }

    /// <summary>False once closed: its lines are then stale.</summary>
    public bool IsLoaded { get; private set; } = true;

    public IEnumerable<string> ClipNames => clipBytes.Keys;

    /// <summary>Reads a bundle file; null, with the reason logged, when it is missing or damaged.</summary>
    public static LineBundle? Read(string name, string path, LineBundles owner)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var manifest = zip.GetEntry(ManifestEntry) is { } m ? JsonSerializer.Deserialize<Manifest>(ReadAll(m), JsonOptions) : null;
            if (manifest?.assets is not { } assets)
            {
                Log.Error($"LineBundle: {path} has no {ManifestEntry}");
                return null;
            }

            var lists = new List<List<SpeakPart>>();
            var clipBytes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            var bundle = new LineBundle(name, lists, clipBytes);
            foreach (var asset in assets)
            {
                if (asset.name is not { Length: > 0 } assetName || asset.file is null || zip.GetEntry(asset.file) is not { } entry)
                {
                    Log.Warning($"LineBundle: {name}: the asset \"{asset.name}\" names no file of the bundle; skipped");
                    continue;
                }

                switch (asset.kind)
                {
                    case SpeakPartListKind:
                        lists.Add(ReadLines(ReadAll(entry), bundle, owner));
                        break;
                    case AudioClipKind:
                        clipBytes[assetName] = ReadAll(entry);
                        break;
                    default:
                        Log.Warning($"LineBundle: {name}: the asset \"{assetName}\" is of the unknown kind \"{asset.kind}\"; skipped");
                        break;
                }
            }

            return bundle;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"LineBundle: {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The clip of that asset name, or null.</summary>
    public AudioClip? FindClip(string clipName)
    {
        if (!IsLoaded)
        {
            return null;
        }

        if (!clips.TryGetValue(clipName, out var clip))
        {
            clip = clipBytes.TryGetValue(clipName, out var bytes) ? AudioClipLoader.Decode(bytes, clipName, $"{Name}/{clipName}") : null;
            clips[clipName] = clip;
        }

        return clip;
    }

    /// <summary>Closes the bundle: its clips are let go and its lines go stale.</summary>
    public void Close()
    {
        IsLoaded = false;
        clips.Clear();
    }

    private static List<SpeakPart> ReadLines(byte[] json, LineBundle bundle, LineBundles owner)
    {
        var records = JsonSerializer.Deserialize<List<LineRecord>>(json, JsonOptions) ?? [];
        var lines = new List<SpeakPart>(records.Count);
        foreach (var r in records)
        {
            var part = new SpeakPart
            {
                id = r.id ?? string.Empty,
                packID = r.packID ?? string.Empty,
                characterID = r.characterID ?? string.Empty,
                Text = r.Text ?? string.Empty,
                LocalizeText = r.LocalizeText ?? string.Empty,
                FaceId = r.FaceId ?? string.Empty,
                MotionId = r.MotionId ?? string.Empty,
                useDescription = r.useDescription ?? string.Empty,
                Source = bundle,
                Bundles = owner,
            };
            foreach (var p in r.PhraseList ?? [])
            {
                part.PhraseList.Add(new Phrase
                {
                    Type = p.Type,
                    Tag = p.Tag ?? string.Empty,
                    Text = p.Text ?? string.Empty,
                    PhoneticText = p.PhoneticText ?? string.Empty,
                    Localizetext = p.Localizetext ?? string.Empty,
                    ClipName = p.ClipName ?? string.Empty,
                    Details = p.Details?.Select(d => new PhraseDetail(d.facialExpression ?? string.Empty, d.motion ?? string.Empty, d.timeInMilliseconds)).ToList(),
                    Owner = part,
                });
            }

            lines.Add(part);
        }

        return lines;
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private sealed class Manifest
    {
        public List<ManifestAsset>? assets { get; set; }
    }

    private sealed class ManifestAsset
    {
        public string? name { get; set; }
        public string? kind { get; set; }
        public string? file { get; set; }
    }

    private sealed class LineRecord
    {
        public string? id { get; set; }
        public string? packID { get; set; }
        public string? characterID { get; set; }
        public string? useDescription { get; set; }
        public string? Text { get; set; }
        public string? LocalizeText { get; set; }
        public string? FaceId { get; set; }
        public string? MotionId { get; set; }
        public List<PhraseRecord>? PhraseList { get; set; }
    }

    private sealed class PhraseRecord
    {
        public PhraseType Type { get; set; }
        public string? Tag { get; set; }
        public string? Text { get; set; }
        public string? PhoneticText { get; set; }
        public string? Localizetext { get; set; }
        public string? ClipName { get; set; }
        public List<DetailRecord>? Details { get; set; }
    }

    private sealed class DetailRecord
    {
        public string? facialExpression { get; set; }
        public string? motion { get; set; }
        public int timeInMilliseconds { get; set; }
    }
}
