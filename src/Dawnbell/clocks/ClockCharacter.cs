using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Models;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Speech;
using Dawnbell.Stage;

namespace Dawnbell.Clocks;

/// <summary>What the character says on the timer and stopwatch screens.</summary>
public enum ClockLine
{
    TimerStart,
    TimerEnd,
    Lap,
}

/// <summary>
/// The character small beside the timer's and the stopwatch's figures (the world's character, shown whole in its box)
/// and what she does when the timer starts or ends and when a lap is taken: a motion of hers, a built-in line in her
/// voice on the alarm stream (through the speaker's source, so her mouth follows it and a line she was saying stops) and
/// its text in the speech box (shown while subtitles are on, as every line of hers).
/// </summary>
public sealed class ClockCharacter : Component
{
    public const string VoiceFolder = "Voice/Timer/";

    /// <summary>The speech box sits above the screen's content, under dialogs and the fade.</summary>
    public const int SpeechBoxSortingOrder = 10;

    private Home_SerifuBox box = null!;
    private string? pendingText;
    private double hideAt = double.PositiveInfinity;

    public PuppixMain Main { get; private set; } = null!;

    /// <summary>The text of the line she said last; empty before the first.</summary>
    public string LastSaid { get; private set; } = string.Empty;

    /// <summary>The motion her last line started; null when she had none for it.</summary>
    public string? LastMotion { get; private set; }

    /// <summary>Puts the character in a box of the canvas (top-left corner and size) and the speech box at the bottom of the screen.</summary>
    public static ClockCharacter Build(Node canvas, Vector2 topLeft, Vector2 size)
    {
        var main = PuppixMain.Build(canvas, DefaultCharacterLoader.LoadCurrentCharacter);
        ClockScreens.PlaceCharacter(main, topLeft, size);

        // The box first: its start (which hides it) comes before a line said on the screen's first frame is shown.
        var box = Home_SerifuBox.Build(canvas, new Vector2(0, -30), SpeechBoxSortingOrder);
        var character = main.Node.AddComponent<ClockCharacter>();
        character.Main = main;
        character.box = box;
        return character;
    }

    /// <summary>She says the line: her motion, her voice on the alarm stream and the text in her speech box.</summary>
    public void Say(ClockLine line)
    {
        var (key, voice, trigger, position) = line switch
        {
            ClockLine.TimerStart => ("clocks.line.timerStart", "timer_start", BriselModelData.TRIGGER_TAP, null),
            ClockLine.TimerEnd => ("clocks.line.timerEnd", "timer_end", BriselModelData.TRIGGER_FLICK_UP, null),
            _ => ("clocks.line.lap", "timer_lap", BriselModelData.TRIGGER_TAP, (string?)"Head"),
        };
        var english = World.Localization.CurrentLanguage == LanguageType.English;
        LastSaid = World.Localization.GetValue(key);
        pendingText = LastSaid;
        LastMotion = StartMotion(trigger, position);
        var seconds = 0f;
        if (AudioClipLoader.LoadResource(VoiceFolder + voice + (english ? "_en" : string.Empty)) is { } clip)
        {
            seconds = clip.Length;
            if (World.Services.TryGet<VoiceSpeak>() is { } speaker)
            {
                speaker.Stop();
                Play(speaker.Speaker, clip, speaker.VolumeVoice);
            }
            else
            {
                Play(Main.Stage.Voice, clip, 1f);
            }
        }

        hideAt = Time.UnscaledTime + seconds;
        Log.Info($"ClockCharacter - she says \"{LastSaid}\" ({voice} on the alarm stream, motion {LastMotion ?? "none"})");
    }

    protected internal override void Update()
    {
        if (pendingText is { } text)
        {
            pendingText = null;
            box.text = text;
        }

        if (Time.UnscaledTime >= hideAt)
        {
            hideAt = double.PositiveInfinity;
            box.HideDelay(true);
        }
    }

    private void Play(AudioSource source, AudioClip clip, float volume)
    {
        source.Mixer ??= World.Services.TryGet<AudioMixer>();
        source.Volume = volume;
        source.Clip = clip;
        source.Play(StreamType.STREAM_ALARM);
    }

    /// <summary>The first motion of the trigger (narrowed to the position when she has one there), without its own sound.</summary>
    private string? StartMotion(string trigger, string? position)
    {
        if (Main.Stage.Brisel is not { data: { } data } brisel)
        {
            return null;
        }

        var motions = data.motions.Where(m => m.TriggerName == trigger).ToList();
        var motion = motions.FirstOrDefault(m => m.PositionName == position) ?? motions.FirstOrDefault();
        if (motion is null)
        {
            return null;
        }

        var request = new BriselModel.MotionRequest(motion.File, null, BriselModel.Priority.Normal, PriorityOverride: true);
        return brisel.TryStartMotion(request) ? request.AnimationName : null;
    }
}
