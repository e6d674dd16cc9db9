/*
 * Checks how AlarmSoundEffectManager builds the list of voices offered for an alarm: built-in
 * clips from the asset folder, and user entries read from a character's model file. Data holds the
 * entries given to the constructor until GetUserData finds sounds in a model, and from then on
 * only those. The model tests write their JSON into a temporary folder, call GetUserData and
 * compare Data or userData. Where a log line matters, the LogCapture is opened before the call
 * that writes it.
 */
using System.Text.Json;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm.Editor;

public sealed class AlarmSoundCatalogueTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void BuiltInEntriesAreTheVoiceFoldersWavClipsOnlyInNameOrder()
    {
        using var log = new LogCapture();
        var written = new List<string>();

        // The callback's return value becomes the entry's filepath, so no WAV is written here. Its
        // clip name has no extension, while the entry's name keeps ".wav".
        var entries = AlarmSoundEffectManager.DefaultData(Assets.PathOf(AlarmSoundEffectManager.DEFAULT_VOICE_RESOURCE_PATH), clip =>
        {
            written.Add(clip.Name);
            return "/wav/" + clip.Name + ".wav";
        });

        var clips = Directory.GetFiles(Assets.PathOf("Voice"), "*.wav").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // Without a file of another type in the folder, the comparison below would not show that
        // only WAV clips are taken.
        Assert.True(File.Exists(Assets.PathOf("Voice/voices.json")));
        Assert.Equal(clips, entries.Select(e => e.name));
        Assert.All(entries, e => Assert.True(e.isDefaultData && e.motionName.Length == 0 && e.filepath == "/wav/" + e.name));
        Assert.Equal(clips.Count, written.Count);
        // A captured line may start with a prefix, so each is cut at its first "Get". A line
        // without it gives -1, which becomes 0 and keeps the range valid.
        Assert.Contains($"Get default data. count={clips.Count}.", log.Lines.Select(l => l[(l.IndexOf("Get", StringComparison.Ordinal) is var i and >= 0 ? i : 0)..]));
    }

    [Fact]
    public void UserEntriesAreTheSoundsOfTheCharactersMotionsAndReplaceTheBuiltInOnes()
    {
        var model = Path.Combine(temp.Path, "hero", "hero.model3.json");
        Directory.CreateDirectory(Path.GetDirectoryName(model)!);
        // Only two motions name a sound: Idle has no Sound member, nod has an empty one, and
        // Broken is an object where a list belongs and must not stop the others.
        File.WriteAllText(model, """
            {"Version":3,"FileReferences":{"Moc":"hero.puppix.json","Motions":{
              "Idle":[{"File":"motions/idle.motion3.json"}],
              "Tap@Head":[{"File":"motions/wave.motion3.json","Sound":"sounds/hello.wav"},{"File":"motions/nod.motion3.json","Sound":""}],
              "Alarm":[{"File":"motions/sub/up.motion3.json","Sound":"sounds/up.ogg"}],
              "Broken":{"File":"x"}}}}
            """);
        var manager = new AlarmSoundEffectManager([new SoundData("/wav/a.wav", "a.wav", string.Empty, true)]);
        Assert.Equal("a.wav", Assert.Single(manager.Data).name);

        manager.GetUserData(model);

        var folder = Path.GetDirectoryName(model)!;
        // The motion name is the File value without its "motions/" start and ".motion3.json" end,
        // so a subfolder stays: "motions/sub/up.motion3.json" gives "sub/up".
        Assert.Equal(
            [new SoundData(folder + "/sounds/hello.wav", "hello.wav", "wave", false), new SoundData(folder + "/sounds/up.ogg", "up.ogg", "sub/up", false)],
            manager.Data);
        Assert.Equal("up", Path.GetFileName(manager.GetData("up.ogg")!.motionName));
        Assert.Null(manager.GetData("a.wav"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"FileReferences\":{\"Motions\":[]}}")]
    [InlineData(null)]
    public void AModelFileThatCannotBeReadLeavesTheBuiltInVoices(string? content)
    {
        // With null content the file is never written, which adds the missing file to the
        // malformed JSON and the wrongly typed Motions.
        var model = Path.Combine(temp.Path, "bad.model3.json");
        if (content is not null)
        {
            File.WriteAllText(model, content);
        }

        var manager = new AlarmSoundEffectManager([new SoundData("/wav/a.wav", "a.wav", string.Empty, true)]);
        manager.GetUserData(model);

        Assert.Empty(manager.userData);
        Assert.Equal("a.wav", Assert.Single(manager.Data).name);
    }

    /// <summary>
    /// The cases cover climbing from the start, climbing after a step inside
    /// ("sounds/../../secret.wav" ends one level above the model's folder), an absolute path and a
    /// drive prefix.
    /// </summary>
    [Theory]
    [InlineData("../../../../tmp/outside/secret.wav")]
    [InlineData("sounds/../../secret.wav")]
    [InlineData("/tmp/outside/secret.wav")]
    [InlineData("C:secret.wav")]
    public void ASoundOutsideThePackageIsNotOfferedAndIsLogged(string sound)
    {
        using var log = new LogCapture();
        var model = Path.Combine(temp.Path, "pkg", "hero", "hero.model3.json");
        Directory.CreateDirectory(Path.GetDirectoryName(model)!);
        File.WriteAllText(Path.Combine(temp.Path, "secret.wav"), "RIFF");
        // The second motion, with a backslash as separator, must still be offered: one refused
        // sound does not end the reading.
        File.WriteAllText(model, """{"FileReferences":{"Motions":{"Tap":[{"File":"motions/a.motion3.json","Sound":""" + JsonSerializer.Serialize(sound)
            + """},{"File":"motions/b.motion3.json","Sound":"sounds\\b.wav"}]}}}""");
        var manager = new AlarmSoundEffectManager([]);

        manager.GetUserData(model);

        var entry = Assert.Single(manager.userData);
        Assert.Equal(Path.Combine(Path.GetDirectoryName(model)!, "sounds", "b.wav"), entry.filepath);
        Assert.Contains(log.Lines, l => l.Contains($"\"{sound}\" is not a path inside the package", StringComparison.Ordinal));
    }
}
