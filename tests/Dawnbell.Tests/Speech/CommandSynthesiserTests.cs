/*
 * Checks how a name is voiced by external command-line synthesisers: which one is chosen, how its
 * command is built, what happens when none is installed, and how the result is cached. The script
 * of a text is tested apart from the language passed to SynthesiseAsync. Most tests use made-up
 * tool paths or none at all and start no program; the last one runs the tools found on PATH and
 * looks at the sound they make. The cache folder is new for each test.
 */
using Dawnbell.Localization;
using Dawnbell.Speech;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Speech;

public sealed class CommandSynthesiserTests : IDisposable
{
    private readonly TempFolder cache = new();

    public void Dispose() => cache.Dispose();

    private static CommandSynthesiser.Tools Installed => CommandSynthesiser.Tools.Find(Environment.GetEnvironmentVariable("PATH"));

    /// <summary>
    /// Hiragana, katakana, kanji and half-width katakana count as Japanese; Latin text does not,
    /// even when it looks like command options.
    /// </summary>
    [Theory]
    [InlineData("ゆうき", true)]
    [InlineData("ユウキ", true)]
    [InlineData("優希", true)]
    [InlineData("ｱｲ", true)]
    [InlineData("Yuki-san", false)]
    [InlineData("-v en; rm -rf /", false)]
    public void Japanese_script_decides_the_synthesiser(string text, bool japanese) => Assert.Equal(japanese, CommandSynthesiser.IsJapaneseScript(text));

    [Fact]
    public void The_text_goes_to_the_synthesiser_as_a_file_never_as_an_argument()
    {
        var tools = new CommandSynthesiser.Tools("/usr/bin/open_jtalk", "/usr/bin/espeak-ng", "/usr/bin/sox", Dictionary: cache.Path, Voice: cache.File("voice"));
        var english = CommandSynthesiser.Command(tools, japanese: false, "/c/text.txt", "/c/raw.wav")!.Value;
        // The argument list holds the path of the text file and not the text, so a name beginning
        // with a dash can't be read as an option.
        Assert.Equal(["-v", "en-us+f3", "-s", "160", "-w", "/c/raw.wav", "-f", "/c/text.txt"], english.Arguments);
        // The path of open_jtalk alone is not enough: with this dictionary and voice no Japanese
        // command is built. A missing tool likewise gives null and no exception.
        Assert.Null(CommandSynthesiser.Command(tools, japanese: true, "/c/text.txt", "/c/raw.wav"));
        Assert.Null(CommandSynthesiser.Command(tools with { EspeakNg = null }, japanese: false, "/c/text.txt", "/c/raw.wav"));
    }

    [Fact]
    public async Task Without_a_synthesiser_nothing_is_voiced_and_the_log_says_why_once()
    {
        using var log = new LogCapture();
        var synthesiser = new CommandSynthesiser(cache.Path, new CommandSynthesiser.Tools(null, null, null));
        Assert.Null(await synthesiser.SynthesiseAsync("ゆうき", LanguageType.Japanese, CancellationToken.None));
        // A second, different Japanese text must not log again, while the English one below still
        // gets its own message: the log is limited per synthesiser, not per text.
        Assert.Null(await synthesiser.SynthesiseAsync("ゆうきちゃん", LanguageType.Japanese, CancellationToken.None));
        Assert.Null(await synthesiser.SynthesiseAsync("Yuki", LanguageType.English, CancellationToken.None));
        Assert.Equal(1, log.Count("open-jtalk"));
        Assert.Equal(1, log.Count("espeak-ng"));
        Assert.Empty(Directory.GetFiles(cache.Path, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("ゆうきちゃん", LanguageType.Japanese)]
    [InlineData("Yuki", LanguageType.English)]
    public async Task The_installed_synthesiser_voices_a_name_into_the_cache_and_reuses_it(string text, LanguageType language)
    {
        var tools = Installed;
        // The paths "t" and "w" are placeholders, since only whether a command can be built
        // matters here. Sox is required for both languages. Without the tools the test passes by
        // returning early, unless the environment variable below is 1.
        if ((language == LanguageType.Japanese ? CommandSynthesiser.Command(tools, true, "t", "w") : CommandSynthesiser.Command(tools, false, "t", "w")) is null || tools.Sox is null)
        {
            // CI installs the synthesisers and requires the real tools to run (as it requires the display).
            Assert.True(Environment.GetEnvironmentVariable("DAWNBELL_REQUIRE_DISPLAY") != "1", "the synthesisers are not installed");
            return;
        }

        var synthesiser = new CommandSynthesiser(cache.Path, tools);
        var clip = await synthesiser.SynthesiseAsync(text, language, CancellationToken.None);
        Assert.NotNull(clip);
        // Length and peak together rule out a clip that is cut off, overlong or almost silent,
        // without fixing the exact sound, which depends on the installed voice.
        Assert.InRange(clip.Length, 0.2f, 3f);
        Assert.Equal(22050, clip.Frequency);
        var peak = 0f;
        foreach (var sample in clip.Data)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        Assert.True(peak > 0.3f, $"peak {peak}");
        var files = Directory.GetFiles(Path.Combine(cache.Path, CommandSynthesiser.Folder));
        // A single file means that no working files of the run stay in the cache folder. The
        // second call must then succeed and leave the same one file.
        Assert.Single(files);
        Assert.NotNull(await synthesiser.SynthesiseAsync(text, language, CancellationToken.None));
        Assert.Equal(files, Directory.GetFiles(Path.Combine(cache.Path, CommandSynthesiser.Folder)));
    }
}
