using Dawnbell.Engine;
using Dawnbell.Storage;

namespace Dawnbell.Platform;

/// <summary>
/// The rings already handled (rung, or logged as missed), kept in a file so that a restart, a re-read
/// or a second timer tick never rings the same alarm at the same time twice.
/// </summary>
internal sealed class RingJournal(string path)
{
    /// <summary>The journal keeps only the planned rings, a few dozen bytes each; a larger file is not read.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly HashSet<(int Id, long DueUtcTicks)> handled = Load(path);

    public bool Contains(int id, DateTimeOffset due) => handled.Contains((id, due.UtcTicks));

    public void Add(int id, DateTimeOffset due) => handled.Add((id, due.UtcTicks));

    /// <summary>Forgets the rings that are no longer planned (the alarm moved on, was switched off or deleted).</summary>
    public void KeepOnly(IEnumerable<(int Id, DateTimeOffset Due)> planned)
    {
        var keep = planned.Select(p => (p.Id, p.Due.UtcTicks)).ToHashSet();
        handled.IntersectWith(keep);
    }

    public void Save()
    {
        var entries = handled.Select(h => new Entry { ID = h.Id, dueUtcTicks = h.DueUtcTicks }).ToList();
        try
        {
            AtomicFile.WriteAllText(path, PlainJson.Serialize(entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RingJournal - cannot write {path}: {e.Message}");
        }
    }

    private static HashSet<(int, long)> Load(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            var entries = PlainJson.Deserialize<List<Entry?>>(RegularFile.ReadAllText(path, MaxFileBytes));
            if (entries is null)
            {
                Log.Warning($"RingJournal - {path} does not parse; starting empty");
                return [];
            }

            if (entries.Count(e => e is null) is > 0 and var empty)
            {
                Log.Warning($"RingJournal - {path} holds {empty} null entr{(empty == 1 ? "y" : "ies")}; they are skipped");
            }

            return [.. entries.OfType<Entry>().Select(e => (e.ID, e.dueUtcTicks))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"RingJournal - cannot read {path}: {e.Message}");
            return [];
        }
    }

    private sealed class Entry
    {
        public int ID;
        public long dueUtcTicks;
    }
}
