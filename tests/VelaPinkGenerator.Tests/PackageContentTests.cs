/*
 * Checks the generated package from two sides: the settings JSON is read directly to see which
 * files and motions it names, and the package is loaded as a model to see that they work. Both
 * views start from the files of the shared fixture. Several checks depend on naming, such as the
 * HitArea prefix and clip names taken from file names, so renaming in the generator has to be
 * matched here.
 */
using System.Text.Json;
using VelaPinkGenerator.Package;

namespace VelaPinkGenerator.Tests;

/// <summary>The package loads cleanly and names only files it has.</summary>
public sealed class PackageContentTests(PackagedCharacter packaged) : IClassFixture<PackagedCharacter>
{
    /// <summary>
    /// Parses the file again on each access. The document is left undisposed because its elements
    /// can be read only while it is alive.
    /// </summary>
    private JsonElement Settings => JsonDocument.Parse(packaged.Files[PackageLayout.SettingsFile]).RootElement;

    [Fact]
    public void LoadsThroughTheSettingsFileWithoutProblems()
    {
        var model = packaged.Load(out var errors);
        Assert.Empty(errors);
        // Hit areas are drawables too and are left out, so they cannot make up for missing art.
        int artMeshes = model.Drawables.Count(d => !d.Id.StartsWith("HitArea", StringComparison.Ordinal));
        Assert.True(artMeshes >= 60, $"{artMeshes} art meshes");
        Assert.True(model.Drawables.Sum(d => d.VertexCount) >= 3000, $"{model.Drawables.Sum(d => d.VertexCount)} vertices");
        Assert.All(model.Textures, t => Assert.NotNull(t));
        // The model stores parameter indices, which are mapped back to ids; the order is compared
        // as well.
        Assert.Equal(new[] { "ParamEyeLOpen", "ParamEyeROpen" }, model.EyeBlinkParameters.Select(model.Parameters.GetId));
        Assert.Equal(new[] { "ParamMouthOpenY" }, model.LipSyncParameters.Select(model.Parameters.GetId));
        Assert.NotNull(model.Physics);
        Assert.NotNull(model.Pose);
    }

    [Fact]
    public void EveryNamedFileExists()
    {
        var refs = Settings.GetProperty("FileReferences");
        // GetProperty throws on a missing member, so these three references are required, unlike
        // Sound below.
        var named = new List<string> { refs.GetProperty("Moc").GetString()!, refs.GetProperty("Physics").GetString()!, refs.GetProperty("Pose").GetString()! };
        named.AddRange(refs.GetProperty("Textures").EnumerateArray().Select(t => t.GetString()!));
        named.AddRange(refs.GetProperty("Expressions").EnumerateArray().Select(e => e.GetProperty("File").GetString()!));
        foreach (var group in refs.GetProperty("Motions").EnumerateObject())
        {
            foreach (var entry in group.Value.EnumerateArray())
            {
                named.Add(entry.GetProperty("File").GetString()!);
                if (entry.TryGetProperty("Sound", out var sound))
                    named.Add(sound.GetString()!);
            }
        }
        // The two checks work in opposite directions: first that named files are packaged, then
        // that packaged files are named. The settings file is exempt because nothing refers to it.
        Assert.All(named, n => Assert.True(packaged.Files.ContainsKey(n), $"{n} is named but not packaged"));
        Assert.Empty(packaged.Files.Keys.Except(named).Except([PackageLayout.SettingsFile]));
    }

    /// <summary>
    /// The number is a minimum, so motions can be added freely, but voicing is all or nothing: one
    /// entry that differs from the flag fails its group.
    /// </summary>
    [Theory]
    [InlineData("Idle", 2, false)]
    [InlineData("Tap", 1, false)]
    [InlineData("Tap@Head", 1, false)]
    [InlineData("Tap@Body", 1, false)]
    [InlineData("Flick", 1, true)]
    [InlineData("FlickUp", 1, true)]
    [InlineData("FlickDown", 1, true)]
    [InlineData("FlickLeft", 1, true)]
    [InlineData("FlickRight", 1, true)]
    [InlineData("Flick3", 1, true)]
    [InlineData("PinchIn", 1, true)]
    [InlineData("PinchOut", 1, true)]
    [InlineData("Shake", 1, true)]
    [InlineData("Alarm", 8, true)]
    public void EveryTriggerHasMotionsAndVoices(string group, int atLeast, bool voiced)
    {
        var entries = Settings.GetProperty("FileReferences").GetProperty("Motions").GetProperty(group).EnumerateArray().ToList();
        Assert.True(entries.Count >= atLeast, $"{group}: {entries.Count} motions");
        Assert.All(entries, e => Assert.Equal(voiced, e.TryGetProperty("Sound", out _)));
        var model = packaged.Load(out _);
        foreach (var e in entries)
        {
            // Clips are registered under the bare file name: "dir/wave.motion3.json" becomes
            // "wave".
            string clip = Path.GetFileName(e.GetProperty("File").GetString()!).Replace(".motion3.json", "", StringComparison.Ordinal);
            Assert.True(model.Motions.Contains(clip), clip);
            // Idle clips must loop, and clips in the other listed groups must not.
            Assert.Equal(group == "Idle", model.Motions.GetClip(clip)!.Loop);
        }
    }

    [Fact]
    public void AlarmVoicesComeFirstSoNewAlarmsGetThem()
    {
        // Emits the group name once per voiced entry, in file order. Alarm has at least eight
        // voiced entries, so the first five must come from it; a voiced group placed ahead of
        // Alarm would fail.
        var voiced = Settings.GetProperty("FileReferences").GetProperty("Motions").EnumerateObject()
            .SelectMany(g => g.Value.EnumerateArray().Where(e => e.TryGetProperty("Sound", out _)).Select(_ => g.Name)).Take(5);
        Assert.All(voiced, g => Assert.Equal("Alarm", g));
    }

    [Fact]
    public void HasTheFiveExpressions()
    {
        var model = packaged.Load(out _);
        // Sorted before comparing, so the order of Names does not matter, but an added or missing
        // expression fails.
        Assert.Equal(new[] { "angry", "sad", "sleepy", "smile", "surprised" }, model.Expressions.Names.Order(StringComparer.Ordinal));
    }
}
