namespace Dawnbell.Platform.Audio;

/// <summary>
/// The native WAV player: one-shot sounds and a background track, both on the alarm stream.
/// File arguments are absolute paths (or "file://" addresses) of sound files.
/// </summary>
public interface IWavPlayer
{
    /// <summary>A folder private to the program where sound files may be written.</summary>
    string GetPrivatePath();

    /// <summary>Plays the file once; at its end sends the message <paramref name="methodName"/> to the object <paramref name="objectName"/>.</summary>
    void Play(string path, string objectName, string methodName, float volume);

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
