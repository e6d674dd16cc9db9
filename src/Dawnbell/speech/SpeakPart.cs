using System.Globalization;

namespace Dawnbell.Speech;

/// <summary>A spoken line: its display text and its phrases, with the pack that carries its clips and the situation it is for.</summary>
public sealed class SpeakPart
{
    private string storedUseDescription = string.Empty;

    /// <summary>Unique within a situation: two lines with the same id are the same line.</summary>
    public string id { get; set; } = string.Empty;

    /// <summary>The content pack of the line's clips; with every '.' made '_' it names their bundle.</summary>
    public string packID { get; set; } = string.Empty;

    public string characterID { get; set; } = string.Empty;

    public SpeakPart? ContinueSpeakPart { get; set; }

    /// <summary>The line as displayed (may hold tags).</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The line in the other display language.</summary>
    public string LocalizeText { get; set; } = string.Empty;

    public List<Phrase> PhraseList { get; set; } = [];

    public string FaceId { get; set; } = string.Empty;

    public string MotionId { get; set; } = string.Empty;

    /// <summary>The situation key, every '/' read as '_'; the stored value keeps its slashes.</summary>
    public string useDescription
    {
        get => storedUseDescription.Replace('/', '_');
        set => storedUseDescription = value ?? string.Empty;
    }

    /// <summary>The bundle the line was read from; null for a line made in code.</summary>
    public LineBundle? Source { get; set; }

    /// <summary>The open bundles, where the line's clips are found; null for a line made in code.</summary>
    public LineBundles? Bundles { get; set; }

    /// <summary>False once the bundle the line came from was closed.</summary>
    public bool IsLive => Source is null || Source.IsLoaded;

    /// <summary>The bundle name of a pack id: every '.' becomes '_'.</summary>
    public static string BundleNameOf(string packId) => packId.Replace('.', '_');

    /// <summary>A one-phrase line that speaks <paramref name="text"/> as written (the profile's name test).</summary>
    public static SpeakPart Script(string text)
    {
        var part = new SpeakPart { Text = text };
        part.PhraseList.Add(new Phrase { Type = PhraseType.Text, Tag = "{script}", Text = text, Owner = part });
        part.id = part.GetHashCode().ToString(CultureInfo.InvariantCulture);
        return part;
    }

    /// <summary>
    /// Two lines are equal when both are absent, or when their ids, packs, characters, texts, phrase counts and
    /// situations agree and their phrases agree in type, tag, texts and clip name (absent texts count as empty).
    /// </summary>
    public static bool Compare(SpeakPart? a, SpeakPart? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (a.id != b.id || a.packID != b.packID || a.characterID != b.characterID || a.Text != b.Text
            || a.LocalizeText != b.LocalizeText || a.PhraseList.Count != b.PhraseList.Count || a.useDescription != b.useDescription)
        {
            return false;
        }

        for (var i = 0; i < a.PhraseList.Count; i++)
        {
            var (p, q) = (a.PhraseList[i], b.PhraseList[i]);
            if (p.Type != q.Type || p.Tag != q.Tag || p.Text != q.Text || p.Localizetext != q.Localizetext
                || p.PhoneticText != q.PhoneticText || p.ClipName != q.ClipName)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Two lists are equal when both hold lines, as many, pairwise equal in order; two empty lists are not.</summary>
    public static bool CompareLists(IReadOnlyList<SpeakPart> a, IReadOnlyList<SpeakPart> b) =>
        a.Count > 0 && a.Count == b.Count && a.Zip(b).All(pair => Compare(pair.First, pair.Second));

    public override string ToString() => $"id:[{id}] text:[{Text}] face:{FaceId} motion:{MotionId}";
}
