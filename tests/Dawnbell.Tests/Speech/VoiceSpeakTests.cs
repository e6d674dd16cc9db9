/*
 * Checks the speaker that plays a line as a list of phrases, one clip after another on a single
 * audio source. Phrases are built with tones already attached, handed to Play, and the audio rig's
 * host is run frame by frame until the speaker is idle. The tests watch which clips start and at
 * what volume, when motion cues fire, and which callbacks run on completion, replacement or Stop.
 * Several of them keep the host running past the end, to catch a callback that comes late or
 * twice.
 */
using Dawnbell.Speech;
using Dawnbell.Tests.Sound;

namespace Dawnbell.Tests.Speech;

public sealed class VoiceSpeakTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    private VoiceSpeak Speaker => rig.World.Services.Get<VoiceSpeak>();

    /// <summary>
    /// Attaches the tone directly, so no clip has to be found by name. Details stay null, not
    /// empty, when no cue is given.
    /// </summary>
    private static Phrase Phrase(PhraseType type, string clip, float seconds, params PhraseDetail[] details)
    {
        var phrase = new Phrase { Type = type, Details = details.Length > 0 ? [.. details] : null };
        phrase.Attach(AudioRig.Tone(clip, seconds));
        return phrase;
    }

    /// <summary>Runs frames until the speaker is idle, noting each clip as it starts with the source's volume.</summary>
    private List<(string Clip, float Volume)> RunToEnd(float maxSeconds = 20)
    {
        var started = new List<(string, float)>();
        object? last = null;
        Assert.True(rig.Host.RunUntil(
            () =>
            {
                // The clip object is compared with the last one seen, so a clip is noted once
                // however many frames it lasts. The same object played twice in a row would count
                // as one start.
                if (Speaker.Speaker.IsPlaying && Speaker.Speaker.Clip != last)
                {
                    last = Speaker.Speaker.Clip;
                    started.Add((Speaker.Speaker.Clip!.Name, Speaker.Speaker.Volume));
                }

                return !Speaker.IsRunning;
            },
            maxSeconds));
        return started;
    }

    [Fact]
    public void A_line_plays_its_phrases_in_order_on_one_source_at_the_volume_of_each_kind()
    {
        Speaker.VolumeText = 0.4f;
        Speaker.VolumeVoice = 0.9f;
        var completed = 0;
        Speaker.Play([Phrase(PhraseType.Text, "a", 0.3f), Phrase(PhraseType.Voice, "b", 0.3f), Phrase(PhraseType.Text, "c", 0.3f)], () => completed++);
        Assert.Equal([("a", 0.4f), ("b", 0.9f), ("c", 0.4f)], RunToEnd());
        // The extra second would reveal a second completion call.
        rig.Host.Run(1);
        Assert.Equal(1, completed);
        // Setting a volume on the speaker also writes it to the store under its own key.
        Assert.Equal((0.4f, 0.9f), (rig.Store.GetFloat("VOLUME_TEXT"), rig.Store.GetFloat("VOLUME_VOICE")));
    }

    [Fact]
    public void Cues_fire_after_their_delays_one_after_another_and_a_negative_one_holds_for_the_clip()
    {
        var fired = new List<(string Motion, double At)>();
        Speaker.phraseDetailEventListener += d => fired.Add((d.motion, rig.World.Time.UnscaledTime));
        var start = rig.World.Time.UnscaledTime;
        Speaker.Play([Phrase(PhraseType.Voice, "a", 3f, new("", "m1", 500), new("", "m2", 500), new("", "m3", -1))], null);
        RunToEnd();
        Assert.Equal(["m1", "m2", "m3"], fired.Select(f => f.Motion));
        // Delays add up: m1 fires at 0.5 s and m2 at 0.5 + 0.5 = 1.0 s. The margins allow for
        // whole frames.
        Assert.InRange(fired[0].At - start, 0.45, 0.6);
        Assert.InRange(fired[1].At - start, 0.95, 1.1);
        // The cue with -1 fires right after the one before it and then waits out the 3 s clip, so
        // the line ends near 1.0 + 3 = 4.0 s.
        Assert.InRange(fired[2].At - fired[1].At, 0, 0.05);
        Assert.InRange(rig.World.Time.UnscaledTime - start, 3.9, 4.3);
    }

    [Fact]
    public void A_new_line_cancels_the_running_one_without_its_completion()
    {
        var first = 0;
        var second = 0;
        var allDone = 0;
        Speaker.OnPlayCompleted.AddListener(Count);
        Speaker.Play([Phrase(PhraseType.Voice, "long", 5f)], () => first++);
        rig.Host.Run(0.5f);
        Speaker.Play([Phrase(PhraseType.Voice, "short", 0.3f)], () => second++);
        Assert.Equal([("short", 1f)], RunToEnd());
        // Six seconds outlast the cancelled 5 s clip, so its completion would have shown up by now
        // if it were still pending.
        rig.Host.Run(6);
        Assert.Equal((0, 1, 1), (first, second, allDone));

        void Count() => allDone++;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Stop_silences_the_line_and_calls_its_completion_only_when_asked(bool invokeCallBack, int completions)
    {
        var completed = 0;
        var stopped = 0;
        // Given a value first so that the null check after Stop proves that Stop clears it.
        Speaker.PlayAudioWithJava = _ => Task.CompletedTask;
        Speaker.Play([Phrase(PhraseType.Voice, "long", 5f)], () => completed++);
        rig.Host.Run(0.5f);
        Speaker.Stop(() => stopped++, invokeCallBack);
        Assert.False(Speaker.Speaker.IsPlaying);
        Assert.Null(Speaker.PlayAudioWithJava);
        rig.Host.Run(6);
        // The callback passed to Stop runs in both cases; only the line's own completion depends
        // on the flag.
        Assert.Equal((completions, 1), (completed, stopped));
        // With nothing playing any more, a second Stop does not run its callback, so the count
        // stays at 1.
        Speaker.Stop(() => stopped++, invokeCallBack);
        Assert.Equal(1, stopped);
    }

    /// <summary>
    /// A stored 2 is read back as 2, so the getter does not clamp to 1. The voice volume has no
    /// stored value here and reads as 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 2f)]
    public void The_volumes_read_what_is_stored(float stored, float read)
    {
        rig.Store.SetFloat("VOLUME_TEXT", stored);
        Assert.Equal(read, Speaker.VolumeText);
        Assert.Equal(1f, Speaker.VolumeVoice);
    }

    [Fact]
    public void A_missing_clip_still_takes_its_place_and_plays_nothing()
    {
        var completed = 0;
        // The first phrase has only a clip name that leads nowhere. The line must go on to the
        // next phrase and still complete once.
        Speaker.Play([new Phrase { Type = PhraseType.Voice, ClipName = "nowhere" }, Phrase(PhraseType.Voice, "b", 0.3f)], () => completed++);
        Assert.Equal([("b", 1f)], RunToEnd());
        Assert.Equal(1, completed);
    }
}
