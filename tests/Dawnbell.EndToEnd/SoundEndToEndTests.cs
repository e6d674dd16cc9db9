/*
 * Plays a test voice from the SoundCheck scene and judges playback by two labels: Result, which
 * goes from playing to completed with a time, and Status, which shows the output and the music
 * level. One test supplies the NullAudio environment and checks the music level during and after
 * the voice; the other takes whatever output the machine offers. Both tap a button, then poll
 * through WaitForCompletion, which returns the time the program itself reports.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public partial class SoundEndToEndTests
{
    private const string Result = "Canvas/Card/Result";
    private const string Status = "Canvas/Card/Status";
    /// <summary>
    /// Least time a voice may report; the tests allow up to 0.6 s more, so 1.5 to 2.1 s passes.
    /// </summary>
    private const double ToneSeconds = 1.5;

    /// <summary>A real raylib output with a device that is paced in real time (<see cref="NullAudio"/>).</summary>
    [DisplayFact]
    public void AVoiceOnTheAlarmStreamPlaysWhileTheMusicStreamIsSilentAndCompletesAfterItsLength()
    {
        var environment = NullAudio.Environment();
        using var program = DawnbellProcess.StartWithEnvironment(environment, null, "--scene", "SoundCheck");
        Assert.True(program.WaitForScene("SoundCheck"), program.LogTail());
        program.Send("wait", ("seconds", 0.5));
        Assert.StartsWith("Output: device", Text(program, Status));

        program.Tap("Canvas/Card/PlayAlarmVoice");
        program.Send("wait", ("seconds", 0.3));
        Assert.Equal("Playing", Text(program, Result));
        Assert.EndsWith("music 0/15", Text(program, Status));

        var seconds = WaitForCompletion(program);
        Assert.InRange(seconds, ToneSeconds, ToneSeconds + 0.6);
        Assert.EndsWith("music 10/15", Text(program, Status));
        Assert.True(program.Quit());

        // The tone played from memory: no file was written for it.
        var folder = Path.Combine(program.DataDir, "wavplayer", "TEMPWAV");
        // The folder is checked first because EnumerateFiles throws on a missing one. A missing
        // folder and an empty one both pass.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
    }

    /// <summary>In the plain environment (no sound card on a server or CI machine) the program runs on and playback still completes.</summary>
    [DisplayFact]
    public void WhateverTheOutputTheVoiceCompletesAndNothingFails()
    {
        using var program = DawnbellProcess.Start(null, "--scene", "SoundCheck");
        Assert.True(program.WaitForScene("SoundCheck"), program.LogTail());
        program.Send("wait", ("seconds", 0.5));
        program.Tap("Canvas/Card/PlayEffect");
        program.Tap("Canvas/Card/PlayAlarmVoice");
        Assert.InRange(WaitForCompletion(program), ToneSeconds, ToneSeconds + 0.6);
        Assert.True(program.Quit());
        // Read after the program has quit, so lines logged during shutdown count too. Exactly one
        // audio line is required.
        var log = File.ReadAllLines(Path.Combine(program.DataDir, "logs", "dawnbell.log"));
        Assert.Single(log, l => l.Contains("Audio: ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing node or a node without text throws with its path, so a renamed label does not look
    /// like a wrong value.
    /// </summary>
    private static string Text(DawnbellProcess program, string path) =>
        program.FindNode(path)?["text"]?.GetValue<string>() ?? throw new InvalidOperationException($"no label at {path}");

    private static double WaitForCompletion(DawnbellProcess program)
    {
        // Forty looks 0.25 s apart give about 10 s of program time. The step does not blur the
        // result, because the returned seconds come from the label and not from this loop.
        for (var i = 0; i < 40; i++)
        {
            if (Completed().Match(Text(program, Result)) is { Success: true } match)
            {
                return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            }

            program.Send("wait", ("seconds", 0.25));
        }

        throw new InvalidOperationException($"the voice never completed; log:\n{program.LogTail()}");
    }

    /// <summary>
    /// Matches the whole label: "Completed after 1.52 s" yields 1.52, while "Playing" does not
    /// match and keeps the loop waiting.
    /// </summary>
    [GeneratedRegex(@"^Completed after ([0-9.]+) s$")]
    private static partial Regex Completed();
}
