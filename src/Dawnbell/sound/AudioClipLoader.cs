using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Sound.Decoders;

namespace Dawnbell.Sound;

/// <summary>
/// Loads sound files (WAV, MP3, Ogg Vorbis, FLAC; told apart by their first bytes) from a path, a "file://" address or the built-in resources.
/// Failures are logged and give null.
/// </summary>
public static class AudioClipLoader
{
    public const string FileScheme = "file://";

    private static readonly string[] ResourceExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    /// <summary>A path or a "file://" address as a plain path.</summary>
    public static string ToPath(string pathOrAddress) =>
        pathOrAddress.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? pathOrAddress[FileScheme.Length..] : pathOrAddress;

    /// <summary>Decodes the file at a path or "file://" address; the clip is named after the file without its extension.</summary>
    public static AudioClip? Load(string? pathOrAddress)
    {
        if (string.IsNullOrEmpty(pathOrAddress))
        {
            Log.Warning("AudioClipLoader.Load -> path is empty or null");
            return null;
        }

        var path = ToPath(pathOrAddress);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"AudioClipLoader.Load -> Cannot read sound file : {path} ({e.Message})");
            return null;
        }

        return Decode(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>A built-in clip by its resource name without extension, for example "Voice/ohayou".</summary>
    public static AudioClip? LoadResource(string resourceName) => LoadResource(resourceName, logMissing: true);

    /// <summary>A built-in clip by its resource name, or null; a missing one is logged when <paramref name="logMissing"/> is set.</summary>
    public static AudioClip? LoadResource(string resourceName, bool logMissing)
    {
        foreach (var extension in ResourceExtensions)
        {
            var path = Assets.PathOf(resourceName + extension);
            if (File.Exists(path))
            {
                return Load(path);
            }
        }

        if (logMissing)
        {
            Log.Warning($"AudioClipLoader.LoadResource -> No built-in sound named \"{resourceName}\"");
        }

        return null;
    }

    /// <summary>Decodes sound file bytes; <paramref name="source"/> names them in the log.</summary>
    public static AudioClip? Decode(byte[] bytes, string name, string source)
    {
        try
        {
            if (WavDecoder.Recognises(bytes))
            {
                return WavDecoder.Decode(bytes, name);
            }

            if (OggDecoder.Recognises(bytes))
            {
                return OggDecoder.Decode(bytes, name);
            }

            if (FlacDecoder.Recognises(bytes))
            {
                return FlacDecoder.Decode(bytes, name);
            }

            if (Mp3Decoder.Recognises(bytes))
            {
                return Mp3Decoder.Decode(bytes, name);
            }

            throw new AudioFormatException("not a WAV, MP3, Ogg Vorbis or FLAC file");
        }
        catch (Exception e) when (e is AudioFormatException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            Log.Warning($"AudioClipLoader -> Cannot decode sound : {source} ({e.Message})");
            return null;
        }
    }
}
