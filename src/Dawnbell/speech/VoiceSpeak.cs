using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Speech;

/// <summary>Told whether the speaker is speaking.</summary>
public interface INowPlayingVoice
{
    void OnPlayingVoice(bool isNowPlay);
}

/// <summary>
/// The character's one speaker: plays a line's phrases one clip after another on one audio source (the character's
/// voice, which moves its mouth), fires each phrase's face and motion cues, and reports the end. Starting a line
/// cancels the running one without its completion. The text and voice volumes persist ("VOLUME_TEXT",
/// "VOLUME_VOICE"). See docs/speech.md.
/// </summary>
public sealed class VoiceSpeak : Component
{
    public const string ObjectName = "VoiceSpeak";

    private readonly Queue<AudioClip?> speakQueue = new();
    private readonly List<INowPlayingVoice> observers = [];
    private float volumeText = -1;
    private float volumeVoice = -1;
    private Coroutine? running;
    private AudioClip? lastClip;

    /// <summary>The audio source the clips play on; the character's mouth follows it.</summary>
    public AudioSource Speaker { get; private set; } = null!;

    /// <summary>True while a line is being spoken.</summary>
    public bool IsNowPlay { get; set; }

    /// <summary>The completion of the running line.</summary>
    public Action? OnComplete { get; private set; }

    /// <summary>Raised with each face and motion cue of the phrases as it falls due.</summary>
    public event Action<PhraseDetail>? phraseDetailEventListener;

    /// <summary>Raised after every line that ended by itself (and after a stop that asks for completions).</summary>
    public EventManager OnPlayCompleted { get; } = new();

    /// <summary>Raised with <see cref="GeneratedText"/> when a line begins.</summary>
    public EventManager<string> OnBeginPlayAudioClip { get; } = new();

    /// <summary>The subtitle of the line about to be spoken.</summary>
    public string GeneratedText { get; set; } = string.Empty;

    /// <summary>An extra player each clip is also handed to; the line waits for its task. Cleared by <see cref="Stop"/>.</summary>
    public Func<AudioClip, Task>? PlayAudioWithJava { get; set; }

    public bool IsRunning => running is { IsDone: false };

    /// <summary>True while the speaker's source plays a clip the speaker did not put there (a motion's own sound).</summary>
    public bool SourceTakenByOther => Speaker.IsPlaying && Speaker.Clip != lastClip;

    public float VolumeText
    {
        get => Volume(ref volumeText, SaveKeys.VolumeText);
        set => SaveKeys.VolumeText.Set(World.Store, volumeText = value);
    }

    public float VolumeVoice
    {
        get => Volume(ref volumeVoice, SaveKeys.VolumeVoice);
        set => SaveKeys.VolumeVoice.Set(World.Store, volumeVoice = value);
    }

    /// <summary>Builds the speaker on a node of its own that lives as long as the world, speaking on <paramref name="voice"/>.</summary>
    public static VoiceSpeak Install(World world, AudioSource voice)
    {
        var node = world.PersistentRoot.AddChild(ObjectName);
        var speaker = node.AddComponent<VoiceSpeak>();
        speaker.Speaker = voice;
        world.Services.Set(speaker);
        return speaker;
    }

    public void AddObserver(INowPlayingVoice observer) => observers.Add(observer);

    public void DeleteObserver(INowPlayingVoice observer) => observers.Remove(observer);

    /// <summary>Tells <paramref name="playingVoice"/> whether a line is being spoken.</summary>
    public void Pull(INowPlayingVoice playingVoice)
    {
        Log.Info("状態　isNowPlay." + IsNowPlay);
        playingVoice.OnPlayingVoice(IsNowPlay);
    }

    /// <summary>Plays one clip once; a missing clip is logged.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Warning("VoiceSpeak.Play - the clip does not exist");
            return;
        }

        PlayOnSpeaker(clip, VolumeVoice);
    }

    /// <summary>
    /// Speaks <paramref name="phrases"/> in order, then waits <paramref name="afterWaitSecond"/> and calls
    /// <paramref name="onCompleted"/>. A line already running is cancelled first, without its completion.
    /// </summary>
    public void Play(IReadOnlyList<Phrase> phrases, Action? onCompleted, float afterWaitSecond = 0)
    {
        ArgumentNullException.ThrowIfNull(phrases);
        Abandon();
        running = StartCoroutine(ContinuousPlay([.. phrases], onCompleted, afterWaitSecond));
        World.RequestFrames();
    }

    /// <summary>
    /// Cancels the running line: its sound stops; with <paramref name="invokeCallBack"/> its completion and
    /// <see cref="OnPlayCompleted"/> are called. The extra player is removed, then <paramref name="onStopped"/> called.
    /// Nothing happens, <paramref name="onStopped"/> included, when no line runs.
    /// </summary>
    public void Stop(Action? onStopped = null, bool invokeCallBack = false)
    {
        if (!IsRunning)
        {
            return;
        }

        Abandon();
        if (invokeCallBack)
        {
            try
            {
                OnComplete?.Invoke();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error(e.Message + "\n" + e.StackTrace);
            }

            OnComplete = null;
            OnPlayCompleted.Invoke();
        }

        PlayAudioWithJava = null;
        onStopped?.Invoke();
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    private void Abandon()
    {
        StopCoroutine(running);
        running = null;
        IsNowPlay = false;
        if (!SourceTakenByOther)
        {
            Speaker.Stop();
        }
    }

    private IEnumerator ContinuousPlay(Phrase[] phrases, Action? onCompleted, float afterWaitSecond)
    {
        OnBeginPlayAudioClip.Invoke(GeneratedText);
        OnComplete = onCompleted;
        IsNowPlay = true;
        Notify();
        speakQueue.Clear();
        foreach (var phrase in phrases)
        {
            speakQueue.Enqueue(phrase.Clip);
        }

        var counter = 0;
        while (speakQueue.Count > 0)
        {
            var phrase = phrases[counter];
            var clip = speakQueue.Dequeue();
            PlayOnSpeaker(clip, phrase.Type == PhraseType.Text ? VolumeText : VolumeVoice);
            if (PlayAudioWithJava is { } hook && clip is not null)
            {
                var task = hook(clip);
                yield return Wait.ForTask(task);
            }

            foreach (var detail in phrase.Details ?? [])
            {
                if (detail.timeInMilliseconds >= 0)
                {
                    yield return Wait.RealSeconds(detail.timeInMilliseconds / 1000f);
                    phraseDetailEventListener?.Invoke(detail);
                }
                else
                {
                    phraseDetailEventListener?.Invoke(detail);
                    yield return Speaker.Clip is { } playing ? Wait.RealSeconds(playing.Length) : null;
                }
            }

            counter++;
            while (Speaker.IsPlaying && !SourceTakenByOther)
            {
                World.RequestFrames();
                yield return null;
            }

            // A motion's own sound took the voice: it is her answer, and the rest of the line is dropped.
            if (SourceTakenByOther)
            {
                speakQueue.Clear();
            }
        }

        if (afterWaitSecond > 0)
        {
            yield return Wait.Seconds(afterWaitSecond);
        }

        running = null;
        IsNowPlay = false;
        Notify();
        OnComplete?.Invoke();
        OnPlayCompleted.Invoke();
    }

    private void PlayOnSpeaker(AudioClip? clip, float volume)
    {
        Speaker.Mixer ??= World.Services.TryGet<AudioMixer>();
        Speaker.Volume = volume;
        Speaker.Clip = lastClip = clip;
        Speaker.Play();
    }

    private void Notify()
    {
        foreach (var observer in observers.ToArray())
        {
            observer.OnPlayingVoice(IsNowPlay);
        }
    }

    private float Volume(ref float field, FloatKey key)
    {
        if (field is < 0 or > 1 || float.IsNaN(field))
        {
            field = key.Get(World.Store);
        }

        return field;
    }
}
