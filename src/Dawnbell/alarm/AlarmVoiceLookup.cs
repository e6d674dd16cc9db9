using System.Text.Json;
using Dawnbell.Engine;
using Puppix.Settings;

namespace Dawnbell.Alarm;

/// <summary>
/// The ringing screen's look-up of alarm voices: the user character's motion sounds when it has any, else the
/// built-in clips of the "Voice" resources (named by file name with ".wav"; their motion from "Voice/voices.json").
/// </summary>
public sealed class AlarmVoiceLookup : IAlarmSoundCatalogue
{
    public const string DEFAULT_VOICE_RESOURCE_PATH = "Voice";
    public const string MotionSuffix = ".motion3.json";

    private readonly List<AlarmSoundData> entries;

    private AlarmVoiceLookup(List<AlarmSoundData> entries) => this.entries = entries;

    /// <param name="userModelFile">The user character's model settings file; null or empty for the built-in character.</param>
    /// <param name="userSettings">That character's settings, when they are loaded.</param>
    public static AlarmVoiceLookup For(string? userModelFile, ModelSettings? userSettings)
    {
        var user = string.IsNullOrEmpty(userModelFile) || userSettings is null ? [] : UserData(userModelFile, userSettings);
        return new AlarmVoiceLookup(user.Count > 0 ? user : DefaultData());
    }

    public AlarmSoundData? GetData(string name) => entries.FirstOrDefault(e => e.name == name);

    /// <summary>One entry per clip of the built-in "Voice" folder, in name order.</summary>
    public static List<AlarmSoundData> DefaultData()
    {
        var folder = Assets.PathOf(DEFAULT_VOICE_RESOURCE_PATH);
        if (!Directory.Exists(folder))
        {
            Log.Warning("AlarmVoiceLookup - no built-in voice folder at " + folder);
            return [];
        }

        var motions = BuiltInMotions(Path.Combine(folder, "voices.json"));
        return [.. Directory.GetFiles(folder, "*.wav").Select(Path.GetFileName).Order(StringComparer.Ordinal)
            .Select(file => new AlarmSoundData(string.Empty, file!, motions.GetValueOrDefault(file!, string.Empty), true))];
    }

    /// <summary>The motion table's sounds: the file beside the model file, its last path segment, the motion's clip name.</summary>
    private static List<AlarmSoundData> UserData(string modelFile, ModelSettings settings)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(modelFile))!;
        var list = new List<AlarmSoundData>();
        foreach (var motion in (settings.MotionGroups ?? []).SelectMany(g => g.Motions))
        {
            if (string.IsNullOrEmpty(motion.Sound))
            {
                continue;
            }

            var path = folder + "/" + motion.Sound;
            list.Add(new AlarmSoundData(path, Path.GetFileName(path), ClipName(motion.File), false));
        }

        return list;
    }

    /// <summary>A motion file reference's clip name: what follows its first "/", without ".motion3.json".</summary>
    public static string ClipName(string file)
    {
        var slash = file.IndexOf('/', StringComparison.Ordinal);
        var name = slash >= 0 ? file[(slash + 1)..] : file;
        return name.EndsWith(MotionSuffix, StringComparison.Ordinal) ? name[..^MotionSuffix.Length] : name;
    }

    private static Dictionary<string, string> BuiltInMotions(string indexFile)
    {
        var motions = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var index = JsonDocument.Parse(File.ReadAllBytes(indexFile));
            foreach (var voice in index.RootElement.GetProperty("voices").EnumerateArray())
            {
                if (voice.TryGetProperty("file", out var file) && voice.TryGetProperty("motion", out var motion))
                {
                    motions[file.GetString() ?? string.Empty] = motion.GetString() ?? string.Empty;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning($"AlarmVoiceLookup - the built-in voice index {indexFile} cannot be read ({e.Message}); voices play without motions");
        }

        return motions;
    }
}
