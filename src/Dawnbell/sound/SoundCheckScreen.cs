/*
 * Builds a card with two labels and three buttons, and measures how long a generated tone takes to
 * report its completion. A click on the voice button saves the music level, sets it to 0 and
 * starts the tone; the completion callback then shows the elapsed time and restores the saved
 * level. Meanwhile Update rewrites the output and stream levels every frame.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;

namespace Dawnbell.Sound;

/// <summary>
/// A developer screen ("SoundCheck") that plays a voice on the alarm stream with the music stream at 0, as the ringing screen does,
/// and shows when its completion arrived; also plays an interface effect. Shows which output is in use and the stream levels.
/// </summary>
public sealed class SoundCheckScreen : Component
{
    public const string SceneName = "SoundCheck";
    public const float ToneSeconds = 1.5f;

    private Label status = null!;
    private Label result = null!;
    private double startedAt;
    private AudioClip? tone;

    public static void Register(World world) => ScreenRegistry.Register(world, SceneName, Build);

    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(960, 1100));
        var screen = canvas.AddChild("Screen").AddComponent<SoundCheckScreen>();
        ScreenKit.Text(card, "Title", "Sound check", Theme.TextHeading, new Vector2(0, -440), new Vector2(880, 100), Theme.TextPrimary);
        // The labels are filled in only after the component has been added; Update and the click
        // handlers rely on them, so Awake must not.
        screen.status = ScreenKit.Text(card, "Status", string.Empty, Theme.TextBody, new Vector2(0, -300), new Vector2(880, 140), Theme.TextSecondary);
        screen.status.Wrap = true;
        screen.result = ScreenKit.Text(card, "Result", "Not played yet", Theme.TextBody, new Vector2(0, -140), new Vector2(880, 100), Theme.TextPrimary);
        ScreenKit.PillButton(card, "PlayAlarmVoice", "Voice on the alarm stream", new Vector2(0, 40), new Vector2(760, 120), screen.OnClickPlayAlarmVoice);
        ScreenKit.PillButton(card, "PlayEffect", "Interface effect", new Vector2(0, 200), new Vector2(760, 120), screen.OnClickPlayEffect, primary: false);
        ScreenKit.PillButton(card, "BackButton", "Back", new Vector2(0, 400), new Vector2(420, 120), screen.OnClickBack, primary: false);
    }

    /// <summary>A soft tone of <see cref="ToneSeconds"/>, made in memory (so it has no name and is written under its hash code).</summary>
    public static AudioClip Tone()
    {
        const int rate = 22050;
        // 1.5 s at 22050 frames per second gives 33075 mono samples.
        var samples = new float[(int)(ToneSeconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Ramps linearly over 0.05 s (1102.5 samples) at both ends, so the tone starts and
            // ends without a click: sample 0 gets 0, sample 441 gets 0.4, the middle gets 1.
            var fade = Math.Min(1f, Math.Min(i, samples.Length - i) / (0.05f * rate));
            samples[i] = 0.3f * fade * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }

        return new AudioClip(string.Empty, 1, rate, samples);
    }

    public void OnClickPlayAlarmVoice()
    {
        // Saved before the level drops to 0, because OnVoiceCompleted restores what was stored
        // here.
        World.VolumeManager.SaveCurrentVolume(StreamType.STREAM_MUSIC);
        World.VolumeManager.SetVolume(StreamType.STREAM_MUSIC, 0f);
        result.Text = "Playing";
        // Text and start time are set before Play, which runs the callback at once when the sound
        // cannot start; set later, they would overwrite the result or spoil the elapsed time.
        startedAt = Time.UnscaledTime;
        World.AndroidMediaPlayer.Play(tone ??= Tone(), OnVoiceCompleted);
    }

    public void OnClickPlayEffect() => World.SoundController?.PlaySE(SoundController.SE.BUTTON_OK);

    public void OnClickBack()
    {
        // Hands back the handler that Awake pushed, before leaving the scene.
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    protected override void Awake() => World.BackButton.Push(OnClickBack);

    protected internal override void Update()
    {
        // Looked up each frame and allowed to be missing, in which case the label says so.
        var mixer = World.Services.TryGet<AudioMixer>();
        status.Text = mixer is null
            ? "No mixer"
            : string.Create(CultureInfo.InvariantCulture, $"Output: {(mixer.IsAudible ? "device" : "silent")}; alarm {Level(mixer, StreamType.STREAM_ALARM)}; music {Level(mixer, StreamType.STREAM_MUSIC)}");
    }

    private static string Level(AudioMixer mixer, StreamType stream) => $"{mixer.Streams.Steps(stream)}/{StreamVolumes.MaxSteps(stream)}";

    /// <summary>
    /// Also runs when the tone could not start, so a time near 0.00 s can mean that nothing was
    /// played.
    /// </summary>
    private void OnVoiceCompleted()
    {
        var seconds = Time.UnscaledTime - startedAt;
        var text = string.Create(CultureInfo.InvariantCulture, $"Completed after {seconds:0.00} s");
        result.Text = text;
        Log.Info("SoundCheck -> " + text);
        World.VolumeManager.SetVolume(StreamType.STREAM_MUSIC, World.VolumeManager.LoadCurrentVolumeFloat(StreamType.STREAM_MUSIC));
    }
}
