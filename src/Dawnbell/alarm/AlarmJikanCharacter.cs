using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>
/// The character of the ringing screen: the stored user character or the built-in sample, its idle motion, the
/// motion that goes with a voice, and the audio source whose clip moves its mouth (silent itself: the music stream is held at 0).
/// </summary>
public sealed class AlarmJikanCharacter : Component, ICharacterVoice
{
    private PuppixView view = null!;

    public AudioSource Voice { get; } = new();

    public PuppixView View => view;

    /// <summary>The clip name of the first entry of the "Idle" group, or null.</summary>
    public string? IdleClip { get; private set; }

    public bool IsSpeaking => Voice.IsPlaying;

    /// <summary>Loads the character into the node's rectangle: the model file when given, else the built-in sample.</summary>
    public bool Load(string userModelFile)
    {
        view = Node.GetComponent<PuppixView>() ?? Node.AddComponent<PuppixView>();
        var path = userModelFile.Length > 0 ? userModelFile : PrepareSample();
        if (path is null || !view.Load(path))
        {
            Log.Error($"AlarmJikanCharacter - the character could not be loaded ({path ?? "no sample"})");
            return false;
        }

        view.AddStandardLook();
        if (view.Model!.LipSync is { } lipSync)
        {
            lipSync.Source = Voice;
        }

        var idle = view.Settings?.MotionGroups?.FirstOrDefault(g => g.Name == "Idle")?.Motions.FirstOrDefault();
        IdleClip = idle is null ? null : ClipName(idle.File);
        if (IdleClip is not null)
        {
            view.Model.Motions.CrossFade(IdleClip, loop: true);
        }

        return true;
    }

    /// <summary>Cross-fades to the named motion and queues the idle motion after it; an unknown name is logged.</summary>
    public void RequestMotion(string motionName)
    {
        if (motionName.Length == 0 || view?.Model is not { } model)
        {
            return;
        }

        if (!model.Motions.Contains(motionName))
        {
            Log.Warning("Request motion is nothing. [" + motionName + "]");
            return;
        }

        model.Motions.CrossFade(motionName, loop: false);
        if (IdleClip is not null)
        {
            model.Motions.Queue(IdleClip, loop: true);
        }
    }

    /// <summary>The motion named like a built-in voice (the sample's wake-up lines have one each), when the character has it.</summary>
    public void RequestMatchingMotion(string voiceName)
    {
        var clip = Path.GetFileNameWithoutExtension(voiceName);
        if (view?.Model is { } model && model.Motions.Contains(clip))
        {
            RequestMotion(clip);
        }
    }

    /// <summary>A motion file reference's clip name: what follows its first "/", without ".motion3.json".</summary>
    public static string ClipName(string file)
    {
        var slash = file.IndexOf('/', StringComparison.Ordinal);
        var name = slash >= 0 ? file[(slash + 1)..] : file;
        return name.EndsWith(AlarmSoundEffectManager.MotionSuffix, StringComparison.Ordinal) ? name[..^AlarmSoundEffectManager.MotionSuffix.Length] : name;
    }

    /// <summary>Plays the clip on the character's audio source, which its mouth follows.</summary>
    public void Speak(AudioClip clip)
    {
        Voice.Mixer = World.Services.TryGet<AudioMixer>();
        Voice.Clip = clip;
        Voice.Play();
    }

    protected override void OnDestroy() => Voice.Stop();

    private string? PrepareSample()
    {
        // Without data folders (a bare test world) the sample goes to a temporary folder of its own.
        var cache = World.Services.TryGet<DataFolders>()?.Cache ?? Directory.CreateTempSubdirectory("dawnbell-sample-").FullName;
        return SampleCharacter.Prepare(cache);
    }
}
