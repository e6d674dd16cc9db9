using Dawnbell.Engine;
using Dawnbell.Storage;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// The streams' volume steps, each between 0 and its maximum (15 for music, 7 for the others, as on a phone).
/// Levels persist in a small JSON file when one is given; an unreadable file gives the default levels.
/// </summary>
public sealed class StreamVolumes
{
    public const int MusicMaxSteps = 15;
    public const int OtherMaxSteps = 7;

    /// <summary>The levels file holds five small numbers; a larger file is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly Dictionary<StreamType, int> steps = new()
    {
        [StreamType.STREAM_SYSTEM] = 5,
        [StreamType.STREAM_RING] = 5,
        [StreamType.STREAM_MUSIC] = 10,
        [StreamType.STREAM_ALARM] = 6,
        [StreamType.STREAM_NOTIFICATION] = 5,
    };

    private readonly string? file;

    /// <param name="file">Where the levels are kept; null keeps them in memory only.</param>
    public StreamVolumes(string? file)
    {
        this.file = file;
        Load();
    }

    public static IReadOnlyList<StreamType> All { get; } = Enum.GetValues<StreamType>();

    public static bool IsKnown(int stream) => Enum.IsDefined((StreamType)stream);

    public static int MaxSteps(StreamType stream) => stream == StreamType.STREAM_MUSIC ? MusicMaxSteps : OtherMaxSteps;

    public int Steps(StreamType stream) => steps[stream];

    /// <summary>The stream's level as a fraction of its maximum.</summary>
    public float Fraction(StreamType stream) => (float)steps[stream] / MaxSteps(stream);

    public void SetSteps(StreamType stream, int value)
    {
        var clamped = Math.Clamp(value, 0, MaxSteps(stream));
        if (steps[stream] == clamped)
        {
            return;
        }

        steps[stream] = clamped;
        Save();
    }

    /// <summary>Sets the stream to the step nearest to <paramref name="fraction"/> of its maximum.</summary>
    public void SetFraction(StreamType stream, float fraction) =>
        SetSteps(stream, (int)MathF.Round(Math.Clamp(float.IsNaN(fraction) ? 0 : fraction, 0, 1) * MaxSteps(stream), MidpointRounding.AwayFromZero));

    private void Load()
    {
        if (file is null || !File.Exists(file))
        {
            return;
        }

        string text;
        try
        {
            text = RegularFile.ReadAllText(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"StreamVolumes -> Cannot read {file}: {e.Message}; default levels");
            return;
        }

        var saved = PlainJson.Deserialize<Dictionary<string, int>>(text);
        if (saved is null)
        {
            Log.Warning($"StreamVolumes -> {file} is not valid; default levels");
            return;
        }

        foreach (var stream in All)
        {
            if (saved.TryGetValue(stream.ToString(), out var value))
            {
                steps[stream] = Math.Clamp(value, 0, MaxSteps(stream));
            }
        }
    }

    private void Save()
    {
        if (file is null)
        {
            return;
        }

        var json = PlainJson.Serialize(All.ToDictionary(s => s.ToString(), s => steps[s]));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var temp = file + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"StreamVolumes -> Cannot save {file}: {e.Message}");
        }
    }
}
