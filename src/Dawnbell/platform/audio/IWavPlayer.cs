namespace Dawnbell.Platform.Audio;

/// <summary>
/// The native WAV player: one-shot sounds from memory and a background track from a file, both on the alarm stream.
/// File arguments are absolute paths (or "file://" addresses) of sound files.
/// </summary>
public interface IWavPlayer
{
    /// <summary>A folder private to the program where sound files may be written.</summary>
    string GetPrivatePath();

    /// <summary>Plays the clip once; at its end (on the main thread) runs <paramref name="onCompleted"/>, this play's own completion.</summary>
    void Play(Sound.AudioClip clip, float volume, Action onCompleted);

    void Pause();

    void Resume();

    /// <summary>Starts the background track from the file, repeating until paused, stopped or released.</summary>
    void PlayBGM(string path, float volume);

    void SetVolumeBGM(float volume);

    void PauseBGM();

    void StartBGM();

    void StopBGM();

    void ReleaseBGM();

    /// <summary>Whether the background track is playing.</summary>
    bool IsPlaying();
}
