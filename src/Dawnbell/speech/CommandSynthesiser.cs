using System.Security.Cryptography;
using System.Text;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// Voices text with the synthesisers installed on the desktop: Open JTalk for a text in Japanese script (whatever the
/// line's language), eSpeak NG for English; then brightened by sox to the character's voice as the sample's clips
/// are. Commands get argument lists and the text through a file, never a shell. Results are WAV files under the
/// cache, reused for the same text. Without the synthesiser a text needs, it gives no clip and says why once.
/// </summary>
public sealed class CommandSynthesiser : ISpeechSynthesiser
{
    public const string Folder = "speech";
    public const string OpenJTalkDictionary = "/var/lib/mecab/dic/open-jtalk/naist-jdic";
    public const string OpenJTalkVoice = "/usr/share/hts-voice/nitech-jp-atr503-m001/nitech_jp_atr503_m001.htsvoice";

    /// <summary>A synthesiser taking longer than this is stopped and the text goes unvoiced.</summary>
    public static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(15);

    private readonly string cacheFolder;
    private readonly Tools tools;
    private readonly HashSet<string> reported = [];

    /// <param name="cacheFolder">The program's cache folder; the WAV files go into its "speech" folder.</param>
    /// <param name="tools">The installed programs (null where one is missing).</param>
    public CommandSynthesiser(string cacheFolder, Tools tools)
    {
        this.cacheFolder = Path.Combine(cacheFolder, Folder);
        this.tools = tools;
    }

    /// <summary>The programs the synthesiser runs; a null path is one not installed.</summary>
    public sealed record Tools(string? OpenJTalk, string? EspeakNg, string? Sox, string Dictionary = OpenJTalkDictionary, string Voice = OpenJTalkVoice)
    {
        /// <summary>The programs found on <paramref name="pathVariable"/> (the PATH).</summary>
        public static Tools Find(string? pathVariable) => new(
            CommandFilePicker.Find("open_jtalk", pathVariable ?? string.Empty),
            CommandFilePicker.Find("espeak-ng", pathVariable ?? string.Empty),
            CommandFilePicker.Find("sox", pathVariable ?? string.Empty));
    }

    /// <summary>True when <paramref name="text"/> holds kana or kanji, which only the Japanese synthesiser can say.</summary>
    public static bool IsJapaneseScript(string text) =>
        text.Any(c => c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF65' and <= '\uFF9F');

    /// <summary>The arguments of the synthesiser for a text file; null when the one needed is missing.</summary>
    public static (string Program, IReadOnlyList<string> Arguments)? Command(Tools tools, bool japanese, string textFile, string wavFile)
    {
        ArgumentNullException.ThrowIfNull(tools);
        if (japanese)
        {
            return tools.OpenJTalk is { } jtalk && File.Exists(tools.Dictionary + "/sys.dic") && File.Exists(tools.Voice)
                ? (jtalk, ["-x", tools.Dictionary, "-m", tools.Voice, "-fm", "10", "-a", "0.58", "-jf", "1.25", "-r", "1.02", "-ow", wavFile, textFile])
                : null;
        }

        return tools.EspeakNg is { } espeak ? (espeak, ["-v", "en-us+f3", "-s", "160", "-w", wavFile, "-f", textFile]) : null;
    }

    /// <summary>The sox arguments that brighten a raw voice into the character's, as the sample's clips were made.</summary>
    public static IReadOnlyList<string> BrightenArguments(string raw, string finished, bool japanese) =>
        ["-D", "-V1", raw, "-r", "22050", "-b", "16", "-c", "1", finished, "pitch", japanese ? "330" : "250", "highpass", "110",
         "equalizer", "2800", "1.0q", "3", "treble", "3", "6000", "silence", "1", "0.01", "0.4%", "reverse", "silence", "1", "0.01", "0.4%", "reverse", "norm", "-1.5"];

    public Task<AudioClip?> SynthesiseAsync(string text, LanguageType language, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Task.Run(() => Synthesise(text.Trim(), language == LanguageType.Japanese || IsJapaneseScript(text), cancel), cancel);
    }

    private AudioClip? Synthesise(string text, bool japanese, CancellationToken cancel)
    {
        var file = Path.Combine(cacheFolder, Key(text, japanese) + ".wav");
        if (File.Exists(file))
        {
            return AudioClipLoader.Load(file);
        }

        Directory.CreateDirectory(cacheFolder);
        var textFile = Path.Combine(cacheFolder, AtomicFile.TempPrefix + Guid.NewGuid().ToString("N") + ".txt");
        var raw = Path.ChangeExtension(textFile, ".raw.wav");
        var finished = Path.ChangeExtension(textFile, ".wav");
        try
        {
            File.WriteAllText(textFile, text + "\n", new UTF8Encoding(false));
            if (Command(tools, japanese, textFile, raw) is not { } command)
            {
                ReportOnce(japanese ? "open_jtalk" : "espeak-ng", japanese
                    ? "Speech synthesis: Open JTalk with its dictionary and voice is not installed (Debian: open-jtalk open-jtalk-mecab-naist-jdic hts-voice-nitech-jp-atr503-m001); names in Japanese script are shown, not spoken"
                    : "Speech synthesis: eSpeak NG is not installed (Debian: espeak-ng); English names are shown, not spoken");
                return null;
            }

            if (!Run(command.Program, command.Arguments, cancel))
            {
                return null;
            }

            if (tools.Sox is { } sox && Run(sox, BrightenArguments(raw, finished, japanese), cancel))
            {
                File.Move(finished, file, overwrite: true);
            }
            else
            {
                ReportOnce("sox", "Speech synthesis: sox is not installed (Debian: sox); names are spoken in the synthesiser's own voice");
                File.Move(raw, file, overwrite: true);
            }

            return AudioClipLoader.Load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Speech synthesis: {e.Message}");
            return null;
        }
        finally
        {
            foreach (var leftover in new[] { textFile, raw, finished })
            {
                TryDelete(leftover);
            }
        }
    }

    private static bool Run(string program, IReadOnlyList<string> arguments, CancellationToken cancel)
    {
        var result = ProgramRun.Run(program, arguments, CommandTimeout, cancel, out var problem);
        if (result is null)
        {
            if (!cancel.IsCancellationRequested)
            {
                Log.Error($"Speech synthesis: {Path.GetFileName(program)} cannot be run: {problem}");
            }

            return false;
        }

        if (result.ExitCode != 0)
        {
            Log.Error($"Speech synthesis: {Path.GetFileName(program)} failed ({result.ExitCode}): {result.Error.Trim()}");
            return false;
        }

        return true;
    }

    private static string Key(string text, bool japanese) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes((japanese ? "ja:" : "en:") + text)))[..32];

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Speech synthesis: {path} cannot be removed: {e.Message}");
        }
    }

    private void ReportOnce(string what, string message)
    {
        lock (reported)
        {
            if (reported.Add(what))
            {
                Log.Warning(message);
            }
        }
    }
}
