/*
 * Checks how RepeatedLines folds runs of equal log lines. Next passes on the first line of a run
 * and holds back the repeats, and the next different line brings out their count ahead of itself.
 * Flush brings out a count still held when no other line comes. Level, message and the flag for
 * the user must all match for a repeat; the time in the written text does not matter.
 */
using Dawnbell.Engine;

namespace Dawnbell.Tests.Engine;

public class RepeatedLinesTests
{
    /// <summary>Lines fed one a second as "LEVEL message" ("!" before the level: for developers only); what is written, "|" between lines.</summary>
    [Theory]
    [InlineData("INFO a; INFO b", "00 INFO a | 01 INFO b")]
    [InlineData("INFO Shake; INFO Shake; INFO Shake; INFO b", "00 INFO Shake | 02 INFO (the line above repeated 2 more times) | 03 INFO b")]
    [InlineData("INFO Shake; INFO Shake; INFO b", "00 INFO Shake | 01 INFO (the line above repeated once more) | 02 INFO b")]
    [InlineData("INFO a; WARN a", "00 INFO a | 01 WARN a")]
    [InlineData("WARN a; !WARN a", "00 WARN a | 01 WARN a")]
    [InlineData("INFO a; INFO b; INFO a", "00 INFO a | 01 INFO b | 02 INFO a")]
    [InlineData("INFO a; INFO a; INFO a", "00 INFO a")]
    public void ARepeatedLineIsCountedWhenAnotherComes(string fed, string written)
    {
        var repeats = new RepeatedLines();
        var lines = new List<string>();
        var second = 0;
        foreach (var entry in fed.Split("; "))
        {
            var toUser = !entry.StartsWith('!');
            var (level, message) = (entry.TrimStart('!').Split(' ')[0], entry.Split(' ', 2)[1]);
            // The second goes up with each entry, which shows that a count carries the time of the
            // last repeat: Shake at 00, 01 and 02 gives a count stamped 02.
            var line = new LogLine(level, message, $"{second++:00} {level} {message}", toUser);
            lines.AddRange(repeats.Next(line).Select(l => l.Line));
        }

        Assert.Equal(written, string.Join(" | ", lines));
    }

    [Fact]
    public void ClosingSaysTheRepeatsHeldBackForTheUserIfTheLineWasForTheUser()
    {
        var repeats = new RepeatedLines();
        for (var i = 0; i < 50; i++)
        {
            repeats.Next(new LogLine("WARN", "disk full", $"{i} WARN disk full", true));
        }

        var count = repeats.Flush();
        Assert.Equal(new LogLine("WARN", "(the line above repeated 49 more times)", "49 WARN (the line above repeated 49 more times)", true), count);
        // The first Flush used up the count, so a second has nothing to say.
        Assert.Null(repeats.Flush());
    }
}
