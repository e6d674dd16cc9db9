/*
 * Checks how a model package loads through its settings file, and what is reported when parts of
 * it are missing or damaged. Most tests take a FixtureLoader, replace or remove single files with
 * With and Without, run FixtureLoader.Load and inspect the resulting Model, Settings, Fades and
 * Errors. Unusable settings, unusable model data or a lack of any usable texture give no model,
 * while other damage costs only the entry concerned and adds an error. The last tests call
 * ModelSettings and PackagePath directly, without a loader.
 */
using Puppix.Motions;
using Puppix.Settings;
using Puppix.Tests.Support;

namespace Puppix.Tests.Loading;

public class LoaderTests
{
    /// <summary>
    /// Package paths include the folder of the settings file, and error messages begin with them in
    /// this same form.
    /// </summary>
    private const string Moc = "vela_test/fixture.puppix.json";
    private const string Tap = "vela_test/motions/tap.motion3.json";

    /// <summary>
    /// Reads the intact file from disk, so that a test can alter its text and hand the result to
    /// With.
    /// </summary>
    private static string FixtureText(string path) => File.ReadAllText(Path.Combine(FixtureLoader.Root, path));

    [Fact]
    public void The_fixture_loads_through_its_settings_file()
    {
        var loader = new FixtureLoader();
        var result = FixtureLoader.Load(loader);
        Assert.Empty(result.Errors);
        var model = result.Model!;
        var settings = result.Settings!;
        Assert.Equal(["Idle", "Tap@Head"], settings.MotionGroups!.Select(g => g.Name));
        Assert.Equal(new MotionReference("motions/tap.motion3.json", "sounds/tap.wav", 0.5f, 0.5f), settings.MotionGroups![1].Motions[0]);
        Assert.Equal([new HitArea("Face", "Head"), new HitArea("Body", "Body")], settings.HitAreas);
        Assert.Equal(new ModelLayout(0, 0, null, null, 2, null), settings.Layout);
        Assert.Equal(["ParamEyeLOpen", "ParamEyeROpen"], settings.EyeBlinkParameters);
        Assert.Equal(["ParamMouthOpenY"], settings.LipSyncParameters);
        // Clips are named after their motion files, not after the groups Idle and Tap@Head that
        // list them.
        Assert.Equal(["idle", "tap"], model.Motions.ClipNames);
        Assert.Equal(
            [new MotionFade("motions/idle.motion3.json", 0.5f, 0.5f, 2f), new MotionFade("motions/tap.motion3.json", 0.5f, 0.5f, 1f)],
            result.Fades);
        Assert.Equal(["smile"], model.Expressions.Names);
        Assert.NotNull(model.Physics);
        Assert.NotNull(model.Pose);
        Assert.Equal(2, model.EyeBlink!.ParameterCount);
        Assert.Equal(1, model.LipSync!.ParameterCount);
        // The order matters, because a mesh picks its texture by index into this list: 0 is the
        // body, 1 the face.
        Assert.Equal(["vela_test/textures/body.png", "vela_test/textures/face.png"], model.Textures.Select(t => ((FakeTexture)t!).Path));
        Assert.Contains(Moc, loader.Requested);
    }

    /// <summary>
    /// Each row pairs one change to the package with the start of the one error it must cause.
    /// Cut-off JSON counts as malformed, while bytes that are no JSON object at all count as an
    /// unsupported format. The changed triangle asks for vertex 9 of a mesh with 3, so the highest
    /// index allowed there is 2.
    /// </summary>
    public static TheoryData<Func<FixtureLoader, FixtureLoader>, string> ModelFailures => new()
    {
        { l => l.With(Moc, FixtureText(Moc)[..400]), $"{Moc}: malformed JSON" },
        { l => l.With(Moc, [0x4D, 0x4F, 0x43, 0x33, 0x04, 0x00, 0x00, 0x00, 0xFF, 0x10]), $"{Moc}: unsupported model data format" },
        { l => l.With(Moc, FixtureText(Moc).Replace("\"Indices\": [0, 1, 2]", "\"Indices\": [0, 1, 9]", StringComparison.Ordinal)),
          $"{Moc}: Meshes[0] \"ArmA\": Indices[2] = 9 is out of range (VertexCount 3)" },
        { l => l.Without(Moc), $"{Moc}: cannot be read (no such file)" },
        { l => l.With(FixtureLoader.SettingsPath, FixtureText(FixtureLoader.SettingsPath).Replace("fixture.puppix.json", "../../../etc/passwd", StringComparison.Ordinal)),
          $"{FixtureLoader.SettingsPath}: \"../../../etc/passwd\" is not a path inside the package" },
        { l => l.With(FixtureLoader.SettingsPath, "{ \"Version\": 3, \"FileReferences\": { "), $"{FixtureLoader.SettingsPath}: malformed JSON" },
        { l => l.Without(FixtureLoader.SettingsPath), $"{FixtureLoader.SettingsPath}: cannot be read" },
    };

    [Theory]
    [MemberData(nameof(ModelFailures))]
    public void Unusable_settings_or_model_data_give_no_model_and_an_error_naming_the_file(Func<FixtureLoader, FixtureLoader> arrange, string error)
    {
        var loader = arrange(new FixtureLoader());
        var result = FixtureLoader.Load(loader);
        Assert.Null(result.Model);
        // Single demands exactly one error, so a failed model file must not set off follow-up
        // messages. Only the start is compared, as some messages go on with further detail.
        Assert.StartsWith(error, Assert.Single(result.Errors), StringComparison.Ordinal);
        // A path that leads out of the package has to be turned down before any read, so it must
        // not even show up among the loader's requests.
        Assert.DoesNotContain(loader.Requested, p => p.Contains("passwd", StringComparison.Ordinal));
    }

    [Fact]
    public void A_texture_that_does_not_decode_is_reported_and_the_model_still_draws_without_it()
    {
        var result = FixtureLoader.Load(new FixtureLoader().With("vela_test/textures/face.png", "GIF89a"));
        Assert.Equal(["vela_test/textures/face.png: the texture does not decode (not a PNG image)"], result.Errors);
        var model = result.Model!;
        // The failed texture keeps its slot as null. Removing it would shift later indices and
        // make meshes draw with the wrong image.
        Assert.Null(model.Textures[1]);
        var items = model.DrawList.Items.ToArray();
        Assert.All(items.Where(i => i.TextureIndex == 1), i => Assert.Null(i.Texture));
        Assert.All(items.Where(i => i.TextureIndex == 0), i => Assert.NotNull(i.Texture));
    }

    /// <summary>
    /// Each row holds a label, the change and the expected error beginnings in order. The closing
    /// error counts the textures the settings list, not those that loaded: 2 when both files are
    /// missing, 0 when the list is empty.
    /// </summary>
    public static TheoryData<string, Func<FixtureLoader, FixtureLoader>, string[]> NoTextureAtAll => new()
    {
        {
            "both missing",
            l => l.Without("vela_test/textures/body.png").Without("vela_test/textures/face.png"),
            ["vela_test/textures/body.png: the texture does not decode", "vela_test/textures/face.png: the texture does not decode", "vela_test/fixture.model3.json: none of its 2 texture(s)"]
        },
        {
            "none listed",
            l => l.With(FixtureLoader.SettingsPath, FixtureText(FixtureLoader.SettingsPath).Replace("\"Textures\": [\"textures/body.png\", \"textures/face.png\"]", "\"Textures\": []", StringComparison.Ordinal)),
            ["vela_test/fixture.model3.json: none of its 0 texture(s)"]
        },
    };

    [Theory]
    [MemberData(nameof(NoTextureAtAll))]
    public void A_model_without_a_single_usable_texture_gives_no_model_instead_of_an_invisible_one(string _, Func<FixtureLoader, FixtureLoader> arrange, string[] errors)
    {
        var result = FixtureLoader.Load(arrange(new FixtureLoader()));
        Assert.Null(result.Model);
        // Meshes pointing past the end of the texture list add errors of their own, as happens
        // with the empty list; they are left out so that only the texture errors are compared.
        var reported = result.Errors.Where(e => !e.Contains(": mesh ", StringComparison.Ordinal)).ToArray();
        // Zip stops at the shorter sequence, so without this count a missing or surplus error
        // would go unnoticed.
        Assert.Equal(errors.Length, reported.Length);
        Assert.All(errors.Zip(reported), pair => Assert.StartsWith(pair.First, pair.Second, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_or_broken_motion_is_reported_and_the_other_files_still_load()
    {
        var result = FixtureLoader.Load(new FixtureLoader()
            .Without(Tap)
            .With("vela_test/smile.exp3.json", "{ \"Parameters\": [ ")
            .Without("vela_test/fixture.pose3.json"));
        // Errors come in a fixed order, pose, expression, then motion, which differs from the
        // order in which the files were changed above.
        Assert.Equal(3, result.Errors.Count);
        Assert.StartsWith("vela_test/fixture.pose3.json: cannot be read", result.Errors[0], StringComparison.Ordinal);
        Assert.StartsWith("vela_test/smile.exp3.json: malformed JSON", result.Errors[1], StringComparison.Ordinal);
        Assert.StartsWith($"{Tap}: cannot be read", result.Errors[2], StringComparison.Ordinal);
        var model = result.Model!;
        Assert.Equal(["idle"], model.Motions.ClipNames);
        Assert.Null(model.Pose);
        Assert.Empty(model.Expressions.Names);
        Assert.NotNull(model.Physics);
        Assert.True(model.Motions.Play("idle"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_a_texture_index_beyond_the_list_is_reported()
    {
        // Replace returns the text unchanged when it finds no match, so this string must stay
        // identical to the array as the fixture spells it.
        var settings = FixtureText(FixtureLoader.SettingsPath)
            .Replace("\"Textures\": [\"textures/body.png\", \"textures/face.png\"]", "\"Textures\": [\"textures/body.png\"]", StringComparison.Ordinal);
        var result = FixtureLoader.Load(new FixtureLoader().With(FixtureLoader.SettingsPath, "\uFEFF" + settings));
        Assert.NotNull(result.Model);
        Assert.Equal(
            ["EyeL", "EyeR", "Mouth", "Cheek"],
            result.Errors.Select(e => e.Split('"')[1]));
        Assert.All(result.Errors, e => Assert.StartsWith($"{Moc}: mesh ", e, StringComparison.Ordinal));
        // One listed texture makes 0 the only valid index, so index 1 is already out of range.
        // Texture 0 still loads, which is why there is a model despite the errors.
        Assert.EndsWith("uses texture 1, vela_test/fixture.model3.json lists 1", result.Errors[0], StringComparison.Ordinal);
        Assert.All(result.Model!.DrawList.Items.ToArray().Where(i => i.TextureIndex == 1), i => Assert.Null(i.Texture));
    }

    [Fact]
    public void Damaged_settings_entries_are_reported_and_skipped()
    {
        // Each damaged entry sits beside something that must survive: the second Idle motion is
        // kept although the first lacks a File, and the hit area without a Name gets an empty one.
        // A string in place of the Ids array yields no blink parameters.
        var settings = ModelSettings.Read("""
            { "FileReferences": { "Moc": "m.puppix.json", "Textures": [],
                "Motions": { "Idle": [ { "Sound": "x.wav" }, { "File": "a.motion3.json" } ], "Bad": 5 },
                "Expressions": [ { "Name": "e" } ] },
              "HitAreas": [ 3, { "Id": "HitAreaHead" } ],
              "Groups": [ { "Target": "Parameter", "Name": "EyeBlink", "Ids": "ParamEyeLOpen" } ] }
            """, "m.model3.json");
        Assert.Equal("a.motion3.json", Assert.Single(Assert.Single(settings.MotionGroups!).Motions).File);
        Assert.Equal(new HitArea("HitAreaHead", ""), Assert.Single(settings.HitAreas));
        Assert.Empty(settings.Expressions);
        Assert.Empty(settings.EyeBlinkParameters);
        // The comparison includes the order, which is the order of reading and not that of the
        // JSON text: Groups come first here although they stand last above.
        Assert.Equal(
        [
            "m.model3.json: Groups[0].Ids: expected an array",
            "m.model3.json: FileReferences.Expressions[0]: missing member \"File\"",
            "m.model3.json: FileReferences.Motions.Idle[0]: missing member \"File\"",
            "m.model3.json: FileReferences.Motions.Bad: expected an array of motions",
            "m.model3.json: HitAreas[0]: expected an object",
        ], settings.Problems);
    }

    /// <summary>
    /// Dot segments are resolved before the folder is put in front: "./a/../b.png" loses "." and
    /// lets ".." cancel "a", leaving folder/b.png. Backslashes count as separators, and an empty
    /// folder adds no leading slash. Null marks a refusal: climbing above the folder, a rooted or
    /// drive path, or an empty name.
    /// </summary>
    [Theory]
    [InlineData("folder", "a/b.png", "folder/a/b.png")]
    [InlineData("folder", "./a/../b.png", "folder/b.png")]
    [InlineData("", "b.png", "b.png")]
    [InlineData("folder", "a\\b.png", "folder/a/b.png")]
    [InlineData("folder", "../b.png", null)]
    [InlineData("folder", "/etc/b.png", null)]
    [InlineData("folder", "C:/b.png", null)]
    [InlineData("folder", "", null)]
    public void Package_paths_stay_inside_the_package(string folder, string relative, string? expected) =>
        Assert.Equal(expected, PackagePath.Resolve(folder, relative));

    /// <summary>
    /// The folder and the ".motion3.json" ending are dropped; a name with any other ending, such as
    /// odd.json, stays whole.
    /// </summary>
    [Theory]
    [InlineData("motions/idle_01.motion3.json", "idle_01")]
    [InlineData("tap.motion3.json", "tap")]
    [InlineData("odd.json", "odd.json")]
    public void Clip_names_are_motion_file_names_without_the_suffix(string file, string clip) =>
        Assert.Equal(clip, PackagePath.ClipName(file));
}
