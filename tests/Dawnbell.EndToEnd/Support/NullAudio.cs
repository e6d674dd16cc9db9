namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// The environment for a real raylib output with a device that is paced in real time: the sound libraries' names are
/// made unloadable (empty files first on the library path), so the audio library falls back to its null device.
/// </summary>
public static class NullAudio
{
    public static Dictionary<string, string> Environment()
    {
        var libraries = Directory.CreateTempSubdirectory("dawnbell-e2e-nullaudio-").FullName;
        foreach (var name in new[] { "libasound.so.2", "libpulse.so.0", "libpulse-simple.so.0", "libjack.so.0" })
        {
            File.WriteAllBytes(Path.Combine(libraries, name), []);
        }

        return new Dictionary<string, string> { ["LD_LIBRARY_PATH"] = libraries };
    }
}
