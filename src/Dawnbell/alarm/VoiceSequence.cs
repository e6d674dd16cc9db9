using System.Collections;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>
/// The ring's voices: after <see cref="VoiceDelaySeconds"/>, slot 1 to 5 one after another on the alarm stream (each
/// with its motion, and on the character's voice, which its mouth follows), then a pause of
/// <see cref="RepeatPauseSeconds"/>, and again, until <see cref="Stop"/>. Each voice is decoded once, the first time its
/// slot plays, and played from memory in every round. A round in which neither a slot nor the music sounded plays the
/// built-in wake-up line of the language instead, so no ring is ever silent.
/// </summary>
public sealed class VoiceSequence
{
    public const float VoiceDelaySeconds = 1f;

    /// <summary>The pause between the end of the voices and their start over.</summary>
    public const float RepeatPauseSeconds = 2f;

    /// <summary>The built-in line that sounds when no voice and no music can play, by language.</summary>
    public const string FallbackVoiceJapanese = "alarm_ohayou";
    public const string FallbackVoiceEnglish = "alarm_goodmorning";

    private readonly string[] captions;
    private readonly Func<string, SoundData?> find;
    private readonly AndroidMediaPlayer player;
    private readonly IRingCharacter character;
    private readonly LanguageType language;
    private readonly Dictionary<int, AudioClip?> decoded = [];
    private readonly List<int> played = [];
    private AudioClip? fallback;
    private bool stopped;

    /// <param name="captions">The alarm's five slot captions (null or empty: no voice).</param>
    /// <param name="find">The catalogue entry a caption names, or null.</param>
    /// <param name="player">The alarm-stream player.</param>
    /// <param name="character">The character the voices move.</param>
    /// <param name="language">The interface language, which picks the fallback line.</param>
    public VoiceSequence(IReadOnlyList<string?> captions, Func<string, SoundData?> find, AndroidMediaPlayer player, IRingCharacter character, LanguageType language)
    {
        this.captions = [.. Enumerable.Range(0, AlarmInstanceExtra.SlotCount).Select(i => i < captions.Count ? captions[i] ?? string.Empty : string.Empty)];
        this.find = find;
        this.player = player;
        this.character = character;
        this.language = language;
    }

    /// <summary>A slot's voice starts: the slot (1 to 5) and its caption.</summary>
    public event Action<int, string>? SlotStarted;

    /// <summary>A round ended with at least one voice played in the first round.</summary>
    public event Action? RoundEnded;

    /// <summary>The fallback line starts.</summary>
    public event Action? FallbackStarted;

    /// <summary>The slot playing now, 1 to 5; 0 before the first and after the last.</summary>
    public int PlayingSlot { get; private set; }

    /// <summary>The slots that were played in the first round, 1 to 5, in order.</summary>
    public IReadOnlyList<int> PlayedSlots => played;

    /// <summary>True once the first round has ended (every slot tried).</summary>
    public bool FirstRoundDone { get; private set; }

    /// <summary>The rounds finished so far; the voices start over after each.</summary>
    public int Rounds { get; private set; }

    /// <summary>True once the built-in fallback line has rung.</summary>
    public bool FallbackSounding { get; private set; }

    /// <summary>Ends the sequence: no further voice starts; the one playing is not cut off.</summary>
    public void Stop()
    {
        stopped = true;
        PlayingSlot = 0;
    }

    /// <summary>The routine to run on the ringing screen's frames.</summary>
    public IEnumerator Run()
    {
        yield return Wait.RealSeconds(VoiceDelaySeconds);
        while (!stopped)
        {
            var first = Rounds == 0;
            var sounded = false;
            for (var i = 0; i < AlarmInstanceExtra.SlotCount && !stopped; i++)
            {
                if (Prepare(i, first) is not var (entry, clip))
                {
                    continue;
                }

                var completed = false;
                PlayingSlot = i + 1;
                if (first)
                {
                    played.Add(i + 1);
                    Log.Info($"AlarmMessageManager - slot {i + 1} plays \"{entry.name}\" on the alarm stream");
                }

                Motion(entry);
                sounded |= player.Play(clip, () => completed = true, 1f);
                character.Speak(clip);
                SlotStarted?.Invoke(i + 1, captions[i]);
                yield return Wait.Until(() => completed);
            }

            if (stopped)
            {
                yield break;
            }

            PlayingSlot = 0;
            FirstRoundDone = true;
            if (!sounded && !player.IsPlayingBGM())
            {
                yield return Fallback();
            }
            else if (played.Count > 0)
            {
                RoundEnded?.Invoke();
            }

            Rounds++;
            if (Rounds == 1)
            {
                Log.Info($"AlarmMessageManager - the voice sequence starts over after a {RepeatPauseSeconds:0} s pause, and so on until Wake up or Snooze");
            }

            yield return Wait.RealSeconds(RepeatPauseSeconds);
        }
    }

    /// <summary>The name of the fallback line in <paramref name="language"/>.</summary>
    public static string FallbackVoice(LanguageType language) => language == LanguageType.English ? FallbackVoiceEnglish : FallbackVoiceJapanese;

    private void Motion(SoundData entry)
    {
        if (entry.isDefaultData)
        {
            character.RequestMatchingMotion(entry.name);
        }
        else
        {
            character.RequestMotion(entry.motionName);
        }
    }

    /// <summary>Neither a voice nor the music sounded: the built-in wake-up line of the language plays once on the alarm stream.</summary>
    private IEnumerator Fallback()
    {
        var name = FallbackVoice(language);
        if (!FallbackSounding)
        {
            var why = played.Count > 0 ? "the voices could not be played again" : "no voice slot could play";
            var music = !character.HasMusic ? "the alarm has no music" : "the music could not be played";
            Log.Warning($"AlarmMessageManager - {why} and {music}; the built-in voice \"{name}\" rings instead");
        }

        if ((fallback ??= AudioClipLoader.LoadResource(AlarmSoundEffectManager.DEFAULT_VOICE_RESOURCE_PATH + "/" + name)) is not { } clip)
        {
            yield break;
        }

        FallbackSounding = true;
        FallbackStarted?.Invoke();
        var completed = false;
        player.Play(clip, () => completed = true, 1f);
        character.Speak(clip);
        yield return Wait.Until(() => completed);
    }

    /// <summary>The slot's catalogue entry and its clip, decoded the first time; null (logged in the first round) when the slot cannot play.</summary>
    private (SoundData Entry, AudioClip Clip)? Prepare(int slot, bool report)
    {
        var caption = captions[slot];
        if (caption.Length == 0)
        {
            return null;
        }

        if (find(caption) is not { } entry)
        {
            if (report)
            {
                Log.Warning($"AlarmMessageManager - slot {slot + 1}: no voice named \"{caption}\" in the catalogue; skipped");
            }

            return null;
        }

        if (!decoded.TryGetValue(slot, out var clip))
        {
            clip = Decode(entry);
            decoded[slot] = clip;
        }

        return clip is null ? null : (entry, clip);
    }

    private static AudioClip? Decode(SoundData entry)
    {
        AudioClip? clip;
        if (entry.isDefaultData)
        {
            clip = AudioClipLoader.LoadResource(AlarmSoundEffectManager.DEFAULT_VOICE_RESOURCE_PATH + "/" + Path.GetFileNameWithoutExtension(entry.name));
        }
        else if (!File.Exists(entry.filepath))
        {
            Log.Warning("Not exists of file. [" + entry.filepath + "]");
            return null;
        }
        else
        {
            clip = AudioClipLoader.Load(AudioClipLoader.FileScheme + entry.filepath);
        }

        if (clip is null)
        {
            Log.Warning($"AlarmMessageManager - the voice \"{entry.name}\" cannot be decoded; slot skipped");
        }

        return clip;
    }
}
