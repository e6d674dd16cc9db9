using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>What a phrase is voiced with; the speaker plays each kind at its own volume.</summary>
public enum PhraseType
{
    Text = 0,
    Voice = 1,
}

/// <summary>
/// A cue of a phrase: a facial expression and a motion for the character. A time of 0 or more is a delay in
/// milliseconds from the phrase's previous cue; a negative time shows the cue at once and then holds for the whole clip.
/// </summary>
public readonly record struct PhraseDetail(string facialExpression, string motion, int timeInMilliseconds);

/// <summary>One segment of a spoken line: a recorded clip (<see cref="PhraseType.Voice"/>) or a text to be voiced.</summary>
public sealed class Phrase
{
    private AudioClip? clip;

    public PhraseType Type { get; set; }

    /// <summary>The tag that produced or qualifies the phrase; "{script}" speaks <see cref="Text"/> as written.</summary>
    public string Tag { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;

    public string PhoneticText { get; set; } = string.Empty;

    /// <summary>The text in the other display language.</summary>
    public string Localizetext { get; set; } = string.Empty;

    /// <summary>The asset name of the recorded clip in the bundle of the owning line's pack.</summary>
    public string ClipName { get; set; } = string.Empty;

    public List<PhraseDetail>? Details { get; set; }

    /// <summary>The line this phrase belongs to.</summary>
    public SpeakPart? Owner { get; set; }

    /// <summary>
    /// The segment's clip: the one attached (<see cref="Attach"/>), else, when it has a clip name, the clip of that
    /// name in the bundle of its line's pack (looked up anew at every read), else none.
    /// </summary>
    public AudioClip? Clip
    {
        get
        {
            if (clip is not null || string.IsNullOrEmpty(ClipName))
            {
                return clip;
            }

            return Owner?.Bundles?.FindClip(SpeakPart.BundleNameOf(Owner.packID), ClipName);
        }
    }

    /// <summary>Attaches a clip made for this segment (a synthesised text).</summary>
    public void Attach(AudioClip? made) => clip = made;
}
