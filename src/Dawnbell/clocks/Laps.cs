using System.Text;

namespace Dawnbell.Clocks;

public enum LapMark
{
    None,
    Best,
    Worst,
}

/// <summary>One lap: its number (from 1), its own time, the total at its end and whether it was the best or worst.</summary>
public readonly record struct Lap(int Number, TimeSpan Split, TimeSpan Total, LapMark Mark);

/// <summary>Laps from the totals at which they were taken.</summary>
public static class Laps
{
    /// <summary>
    /// Each lap's split (the time since the lap before) and its mark: the shortest splits are the best, the longest the
    /// worst; with fewer than two laps, or all of one length, none is marked.
    /// </summary>
    public static IReadOnlyList<Lap> Of(IReadOnlyList<TimeSpan> totals)
    {
        var splits = new TimeSpan[totals.Count];
        for (var i = 0; i < totals.Count; i++)
        {
            splits[i] = totals[i] - (i == 0 ? TimeSpan.Zero : totals[i - 1]);
        }

        var marked = splits.Length >= 2 && splits.Min() != splits.Max();
        var best = marked ? splits.Min() : TimeSpan.MinValue;
        var worst = marked ? splits.Max() : TimeSpan.MaxValue;
        var laps = new Lap[totals.Count];
        for (var i = 0; i < totals.Count; i++)
        {
            var mark = splits[i] == best ? LapMark.Best : splits[i] == worst ? LapMark.Worst : LapMark.None;
            laps[i] = new Lap(i + 1, splits[i], totals[i], mark);
        }

        return laps;
    }

    /// <summary>The laps as lines of text, one a lap: number, split, total and the mark's word.</summary>
    public static string ToText(IReadOnlyList<Lap> laps, Func<LapMark, string> markWord)
    {
        var text = new StringBuilder();
        foreach (var lap in laps)
        {
            text.Append('#').Append(lap.Number).Append('\t').Append(ClockText.Hundredths(lap.Split)).Append('\t').Append(ClockText.Hundredths(lap.Total));
            if (lap.Mark != LapMark.None)
            {
                text.Append('\t').Append(markWord(lap.Mark));
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
