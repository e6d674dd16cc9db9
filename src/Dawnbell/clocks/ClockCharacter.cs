using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.UI;
using Dawnbell.Localization;
using Dawnbell.Models;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;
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
/// voice on the alarm stream (her mouth follows it) and its text in the speech box above her.
/// </summary>
public sealed class ClockCharacter : Component
{
    public const string SpeechBoxName = "SpeechBox";
    public const string VoiceFolder = "Voice/Timer/";

    /// <summary>The speech box stays this long after her line has ended.</summary>
    public const float LingerSeconds = 2.5f;

    private Node box = null!;
    private Label caption = null!;
    private double hideAt;

    public PuppixMain Main { get; private set; } = null!;

    /// <summary>The text of the line she said last; empty before the first.</summary>
    public string LastSaid { get; private set; } = string.Empty;

    /// <summary>The motion her last line started; null when she had none for it.</summary>
    public string? LastMotion { get; private set; }

    /// <summary>Puts the character in a box of the canvas (top-left corner and size) with her speech box beside her head.</summary>
    public static ClockCharacter Build(Node canvas, Vector2 topLeft, Vector2 size, Vector2 boxTopLeft, Vector2 boxSize)
    {
        var main = PuppixMain.Build(canvas, DefaultCharacterLoader.LoadCurrentCharacter);
        ClockScreens.PlaceCharacter(main, topLeft, size);
        var character = main.Node.AddComponent<ClockCharacter>();
        character.Main = main;
        character.box = UiKit.At(canvas, SpeechBoxName, boxTopLeft, boxSize);
        UiKit.Card(character.box, Theme.RadiusMedium, Theme.Surface.WithAlpha(0.96f));
        character.caption = UiKit.Text(character.box, "Text", string.Empty, Theme.TextBody, Theme.TextPrimary);
        character.box.SetActive(false);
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
        caption.Text = LastSaid;
        caption.FontSize = Theme.SizeFor(Theme.TextBody, LastSaid);
        box.SetActive(true);
        LastMotion = StartMotion(trigger, position);
        var seconds = 0f;
        if (AudioClipLoader.LoadResource(VoiceFolder + voice + (english ? "_en" : string.Empty)) is { } clip)
        {
            var stage = Main.Stage;
            stage.Voice.Mixer ??= World.Services.TryGet<AudioMixer>();
            stage.Voice.Clip = clip;
            stage.Voice.Play(StreamType.STREAM_ALARM);
            seconds = clip.Length;
        }

        hideAt = Time.UnscaledTime + seconds + LingerSeconds;
        Log.Info($"ClockCharacter - she says \"{LastSaid}\" ({voice} on the alarm stream, motion {LastMotion ?? "none"})");
    }

    protected internal override void Update()
    {
        if (box.ActiveSelf && Time.UnscaledTime >= hideAt)
        {
            box.SetActive(false);
        }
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
