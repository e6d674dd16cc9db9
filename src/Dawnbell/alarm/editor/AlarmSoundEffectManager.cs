using System.Text.Json;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>One voice offered for alarm slots.</summary>
public sealed record SoundData(string filepath, string name, string motionName, bool isDefaultData);

/// <summary>
/// The voices offered for alarm slots: the built-in clips of the "Voice" resources (written as WAV files by the
/// player bridge), or, once a user character is loaded, the sounds its motion table names. One per world,
/// created on first use.
/// </summary>
public sealed class AlarmSoundEffectManager
{
    public const string DEFAULT_VOICE_RESOURCE_PATH = "Voice";
    public const string MotionSuffix = ".motion3.json";

    public AlarmSoundEffectManager(IReadOnlyList<SoundData> defaultData) => this.defaultData = defaultData;

    public IReadOnlyList<SoundData> defaultData { get; }

    public IReadOnlyList<SoundData> userData { get; private set; } = [];

    /// <summary>The user character's wake-up voices: the sounds of its motion groups named "Alarm" or "WakeUp" (any hit area), in settings order.</summary>
    public IReadOnlyList<SoundData> WakeUpData { get; private set; } = [];

    /// <summary>The motion groups whose sounds are a character's wake-up voices.</summary>
    public static readonly string[] WakeUpGroups = ["Alarm", "WakeUp"];

    /// <summary>The catalogue in use: the user character's voices when it has any, else the built-in ones.</summary>
    public IReadOnlyList<SoundData> Data => userData.Count > 0 ? userData : defaultData;

    /// <summary>The world's catalogue; built on first use from the built-in clips and the stored character.</summary>
    public static AlarmSoundEffectManager For(World world)
    {
        if (world.Services.TryGet<AlarmSoundEffectManager>() is { } existing)
        {
            return existing;
        }

        var manager = new AlarmSoundEffectManager(DefaultData(Assets.PathOf(DEFAULT_VOICE_RESOURCE_PATH), world.AndroidMediaPlayer.WriteWav));
        var model = SaveKeys.ModelFileFullPath.Get(world.Store);
        if (model.Length > 0 && !Models.DefaultCharacterLoader.IsSample(world, model))
        {
            manager.GetUserData(model);
        }

        world.Services.Set(manager);
        return manager;
    }

    /// <summary>One entry per ".wav" clip of the folder in name order; <paramref name="writeWav"/> gives each its playable file.</summary>
    public static List<SoundData> DefaultData(string folder, Func<AudioClip, string> writeWav)
    {
        Log.Info("Get default data.");
        var entries = new List<SoundData>();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + WavFileStore.Extension) : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var clipName = Path.GetFileNameWithoutExtension(file);
            if (AudioClipLoader.Load(file) is not { } clip)
            {
                continue;
            }

            entries.Add(new SoundData(writeWav(clip), clipName + WavFileStore.Extension, string.Empty, true));
        }

        Log.Info($"Get default data. count={entries.Count}.");
        return entries;
    }

    /// <summary>
    /// Reads the user character's model file: every motion under FileReferences/Motions with a Sound gives an entry
    /// (the sound's path beside the model file, its file name, and the motion's clip name). A file that cannot be read leaves no user entries.
    /// </summary>
    public void GetUserData(string modelFilePath)
    {
        var entries = ReadUserData(modelFilePath);
        userData = [.. entries.Select(e => e.Entry)];
        WakeUpData = [.. entries.Where(e => IsWakeUpGroup(e.Group)).Select(e => e.Entry)];
    }

    public static bool IsWakeUpGroup(string group)
    {
        var trigger = group.Split('@')[0];
        return WakeUpGroups.Any(g => string.Equals(g, trigger, StringComparison.OrdinalIgnoreCase));
    }

    public SoundData? GetData(string name) => Data.FirstOrDefault(d => d.name == name);

    private static List<(string Group, SoundData Entry)> ReadUserData(string modelFilePath)
    {
        var entries = new List<(string, SoundData)>();
        try
        {
            using var document = JsonDocument.Parse(RegularFile.ReadAllText(modelFilePath));
            if (!document.RootElement.TryGetProperty("FileReferences", out var references) || references.ValueKind != JsonValueKind.Object
                || !references.TryGetProperty("Motions", out var motions) || motions.ValueKind != JsonValueKind.Object)
            {
                return entries;
            }

            var folder = Path.GetDirectoryName(modelFilePath) ?? string.Empty;
            foreach (var group in motions.EnumerateObject().Where(g => g.Value.ValueKind == JsonValueKind.Array))
            {
                foreach (var motion in group.Value.EnumerateArray().Where(m => m.ValueKind == JsonValueKind.Object))
                {
                    var sound = Text(motion, "Sound");
                    if (sound.Length == 0)
                    {
                        continue;
                    }

                    if (Models.PackageFileLoader.Inside(folder, sound) is not { } path)
                    {
                        Log.Warning($"AlarmSoundEffectManager.GetUserData - {modelFilePath}: the sound \"{sound}\" is not a path inside the package; not offered");
                        continue;
                    }

                    var file = Text(motion, "File");
                    var slash = file.IndexOf('/', StringComparison.Ordinal);
                    var motionName = (slash >= 0 ? file[(slash + 1)..] : file).Replace(MotionSuffix, string.Empty, StringComparison.Ordinal);
                    entries.Add((group.Name, new SoundData(path, path[(path.LastIndexOf('/') + 1)..], motionName, false)));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            Log.Warning($"AlarmSoundEffectManager.GetUserData - {modelFilePath}: {e.Message}");
        }

        return entries;
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
