using System.Text.Json;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// An open bundle of the character's lines (a content bundle, docs/content-bundles.md): its record assets are line
/// lists, JSON arrays of lines, and its conversation table; its audio assets are the clips, decoded on first use and
/// kept while the bundle is open. See docs/speech.md.
/// </summary>
public sealed class LineBundle
{
    /// <summary>The record asset that holds the conversation table.</summary>
    public const string ConversationAsset = "conversation";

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

    /// <summary>The conversation table the bundle carries, or null.</summary>
    public IntentsEntitiesJsonContainer? Conversation { get; private set; }

    /// <summary>Reads a bundle file; null, with the reason logged, when it is missing or damaged.</summary>
    public static LineBundle? Read(string name, string path, LineBundles owner)
    {
        using var bundle = AssetBundle.Open(path, name, "", out var problem);
        if (bundle is null)
        {
            Log.Error($"LineBundle: {path} is not the line bundle {name}: {problem}");
            return null;
        }

        return Read(bundle, owner);
    }

    /// <summary>
    /// Reads an open bundle: its record assets are line lists (the asset <see cref="ConversationAsset"/>: the
    /// conversation table), its audio assets the clips. Null, with the reason logged, when a record does not parse.
    /// </summary>
    public static LineBundle? Read(AssetBundle source, LineBundles owner)
    {
        ArgumentNullException.ThrowIfNull(source);
        var lists = new List<List<SpeakPart>>();
        var clipBytes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var bundle = new LineBundle(source.Name, lists, clipBytes);
        try
        {
            foreach (var asset in source.Manifest.Assets)
            {
                switch (asset.Kind)
                {
                    case BundleAssetKind.Record when asset.Name == ConversationAsset:
                        bundle.Conversation = IntentsEntitiesJsonContainer.FromJson(source.ReadText(asset.Name));
                        if (bundle.Conversation is null)
                        {
                            Log.Error($"LineBundle: {source.Name}: the conversation table does not parse; she has no conversation");
                        }

                        break;
                    case BundleAssetKind.Record:
                        lists.Add(ReadLines(source.ReadBytes(asset.Name) ?? [], bundle, owner));
                        break;
                    case BundleAssetKind.Audio:
                        clipBytes[asset.Name] = source.ReadBytes(asset.Name) ?? [];
                        break;
                    default:
                        Log.Warning($"LineBundle: {source.Name}: the asset \"{asset.Name}\" is a {asset.Kind}, not lines or a clip; skipped");
                        break;
                }
            }

            return bundle;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException)
        {
            Log.Error($"LineBundle: {source.Name} cannot be read: {e.Message}");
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
        foreach (var r in records.OfType<LineRecord>())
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
