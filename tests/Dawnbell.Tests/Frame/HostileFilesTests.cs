/*
 * Puts wrong things where the program's files belong and checks that each is refused promptly,
 * with a message that names what was found. RegularFile guards reading and appending, AtomicFile
 * removes old temporary files, and DataFolders judges paths and creates the folders. Many theories
 * take a function that builds the case inside a temporary folder and returns the path to use,
 * which may lie elsewhere, as with /dev/zero. The tests need a Unix system with device files and
 * the mkfifo command.
 */
using System.Diagnostics;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Frame;

/// <summary>Stored files that are not what they should be: FIFOs, devices and folders in their place, leftovers of killed writes, bad paths.</summary>
public sealed class HostileFilesTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// The last value is the kind named in the refusal, or null where reading must succeed. A plain
    /// read would hang on two of these: opening a FIFO waits for a writer, and /dev/zero has no
    /// end.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string?> Kinds => new()
    {
        { "regular file", path => { File.WriteAllText(path, "{}"); return path; }, null },
        { "FIFO", path => { MakeFifo(path); return path; }, "a FIFO" },
        { "folder", path => Directory.CreateDirectory(path).FullName, "a folder" },
        { "character device", _ => "/dev/zero", "a character device" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_a_regular_file_is_read_and_nothing_else_is_waited_on(string what, Func<string, string> make, string? kind)
    {
        var path = make(folder.File("settings.json"));
        if (kind is null)
        {
            Assert.Equal("{}", RegularFile.ReadAllText(path));
            Assert.True(RegularFile.IsRegular(path), what);
            return;
        }

        var refused = Assert.IsAssignableFrom<IOException>(Record.Exception(() => RegularFile.ReadAllBytes(path)));
        Assert.Contains($"is {kind}, not a regular file", refused.Message, StringComparison.Ordinal);
        Assert.Equal(kind, RegularFile.KindAt(path));
    }

    /// <summary>
    /// Appending allows more than reading: a character device such as /dev/null is accepted. A FIFO
    /// is refused even when a reader has it open, since writes to a full pipe would wait as soon as
    /// that reader stopped reading.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string?> LogPlaces => new()
    {
        { "a regular file", path => { File.WriteAllText(path, "old\n"); return path; }, null },
        { "a new file", path => path, null },
        { "a character device", _ => "/dev/null", null },
        { "a FIFO nobody reads", path => { MakeFifo(path); return path; }, "a FIFO" },
        { "a FIFO that is open", path => { MakeFifo(path); return path; }, "a FIFO" },
    };

    [Theory]
    [MemberData(nameof(LogPlaces))]
    public async Task A_log_is_appended_to_a_file_or_a_device_and_a_FIFO_is_refused_without_waiting(string what, Func<string, string> make, string? kind)
    {
        var path = make(folder.File("dawnbell.log"));

        // A reader on the FIFO (opened read-write, which never waits) would let a plain open go through.
        using var reader = what.EndsWith("open", StringComparison.Ordinal) ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite) : null;
        // Opened on a worker thread, so that an open that blocks fails the test after ten seconds
        // instead of hanging the run. WhenAny returns whichever task ends first, and the delay
        // winning means the open is still waiting.
        var opening = Task.Run(() => RegularFile.OpenAppend(path));
        var done = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done == opening, $"{what}: opening the log waited");
        if (kind is not null)
        {
            // A task wraps its failure in an AggregateException, so the real exception is the
            // inner one.
            var refused = Assert.IsType<NotRegularFileException>(opening.Exception?.InnerException);
            Assert.Equal(kind, refused.Kind);
            return;
        }

        using (var log = await opening)
        {
            log.Write("line\n"u8);
        }

        if (path != "/dev/null")
        {
            Assert.EndsWith("line\n", File.ReadAllText(path), StringComparison.Ordinal);
            // The old text must survive in the file that already existed, which shows that opening
            // appends and does not truncate.
            Assert.Equal(what == "a regular file", File.ReadAllText(path).StartsWith("old\n", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each function is true when its reader falls back to what it gives without a usable file: no
    /// alarm, settings equal to new ones, or a volume of 6 steps for the alarm stream.
    /// </summary>
    public static TheoryData<string, string, Func<string, bool>> StoredFiles => new()
    {
        { "an alarm file", "0", path => Dawnbell.Alarm.AlarmFiles.ReadAlarm(path) is null },
        { "settings.json", "settings.json", path => Dawnbell.Storage.AppSettings.Load(path) == new Dawnbell.Storage.AppSettings() },
        { "audio-streams.json", "audio-streams.json", path => new Dawnbell.Platform.Audio.StreamVolumes(path).Steps(Dawnbell.Platform.Audio.StreamType.STREAM_ALARM) == 6 },
    };

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void A_stored_file_larger_than_its_format_can_need_is_refused_by_its_size_unread(string what, string name, Func<string, bool> readsAsDefault)
    {
        var path = folder.File(name);
        using (var huge = new FileStream(path, FileMode.Create))
        {
            // Sparse: 1.2 GB that take no room on the disk, and would take 2.4 GB as text.
            huge.SetLength(1_200_000_000);
        }

        Assert.True(readsAsDefault(path), what);
        // The message gives the file's full length although the limit is 65,536 bytes, so the size
        // comes from the file system and not from counting what was read.
        var refused = Assert.IsType<FileTooLargeException>(Record.Exception(() => RegularFile.ReadAllText(path, 64 * 1024)));
        Assert.Contains("1200000000 bytes", refused.Message, StringComparison.Ordinal);
        File.WriteAllText(path, "{}");
        // The limit is inclusive: "{}" is two bytes long and passes a limit of 2.
        Assert.Equal("{}", RegularFile.ReadAllText(path, 2));
    }

    [Fact]
    public void A_missing_file_is_not_found()
    {
        // Absence keeps its own exception type, so a caller can tell it from a file of the wrong
        // kind. KindAt answers null for it and does not throw.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllText(folder.File("absent")));
        Assert.Null(RegularFile.KindAt(folder.File("absent")));
    }

    /// <summary>
    /// Both name and age must fit before a file is deleted. The name is ".tmp-", a number, a dash
    /// and 32 lower-case hexadecimal digits. Five minutes is old enough and half a minute is not.
    /// </summary>
    public static TheoryData<string, string, double, bool> Leftovers => new()
    {
        { "an old temporary file of ours", ".tmp-0-" + new string('a', 32), 5, true },
        { "one in a nested folder", "alarms/.tmp-3-" + new string('b', 32), 5, true },
        { "one a minute old or less (a write may be in progress)", ".tmp-0-" + new string('c', 32), 0.5, false },
        { "a user's file that only starts like ours", ".tmp-notes.txt", 5, false },
        { "a name with capital letters where ours has hexadecimal", ".tmp-0-" + new string('D', 32), 5, false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Leftovers_of_unfinished_writes_are_removed_and_nothing_else(string what, string name, double minutesOld, bool removed)
    {
        var now = new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
        var path = folder.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"ID\":");
        // The age is set against the same fixed time that the fake clock reports, so it does not
        // depend on how long the test takes: five minutes old means last written at 07:55.
        File.SetLastWriteTimeUtc(path, now.UtcDateTime.AddMinutes(-minutesOld));

        var count = AtomicFile.RemoveLeftovers([folder.Path], new FakeTimeProvider(now));

        Assert.Equal(removed, !File.Exists(path));
        Assert.Equal(removed ? 1 : 0, count);
        Assert.True(removed || File.Exists(path), what);
    }

    /// <summary>
    /// The system's limits count bytes, not characters: 90 of these letters take 3 bytes each in
    /// UTF-8, which makes 270, over 255. In the next row each name of 200 fits, but 21 of them with
    /// 20 separators make 4,220 bytes, over the usual Linux path limit of 4,096.
    /// </summary>
    public static TheoryData<string, Func<string, string>, bool, string?> Paths => new()
    {
        { "a new folder", dir => Path.Combine(dir, "new", "data"), true, null },
        { "a file for the data folder", dir => Touch(Path.Combine(dir, "f")), true, "is a regular file, not a folder" },
        { "a path under a file", dir => Path.Combine(Touch(Path.Combine(dir, "f")), "data"), true, "lies under" },
        { "a name over 255 bytes", dir => Path.Combine(dir, new string('あ', 90)), true, "longer than the system allows" },
        { "a path over the limit", dir => Path.Combine(dir, string.Join('/', Enumerable.Repeat(new string('a', 200), 21))), true, "longer than the system allows" },
        { "a folder for the log file", dir => dir, false, "is a folder, not a file" },
        { "a new log file", dir => Path.Combine(dir, "logs", "x.log"), false, null },
        { "blank", _ => " ", true, "is not a valid path" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Command_line_paths_that_cannot_work_are_named(string what, Func<string, string> path, bool isFolder, string? problem)
    {
        // A null answer means the path can be used. Otherwise the message starts with the option's
        // name, so the user sees which argument to change.
        var found = DataFolders.PathProblem("--opt", path(folder.Path), isFolder);
        if (problem is null)
        {
            Assert.True(found is null, $"{what}: {found}");
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found, StringComparison.Ordinal);
            Assert.StartsWith("--opt ", found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_cache_that_cannot_be_made_moves_to_the_temporary_folder_and_an_alarm_folder_that_cannot_is_named()
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // Regular files take the names of both folders, so neither folder can be created.
        Touch(Path.Combine(data, "cache"));
        Touch(Path.Combine(data, "alarms"));
        var problems = new List<string>();

        var used = DataFolders.UnderDirectory(data).Create(problems);

        // Only the cache gets a substitute; the data folder stays as it was. The new place is in
        // the returned value, so callers must go on with that and not with the folders they called
        // Create on.
        Assert.StartsWith(Path.GetTempPath(), used.Cache, StringComparison.Ordinal);
        Assert.True(Directory.Exists(used.Cache));
        Assert.Equal(data, used.Data);
        // Collection also checks the number and the order: the alarm problem comes first, then the
        // cache.
        Assert.Collection(
            problems,
            p => Assert.Contains("alarms can be neither read nor saved", p, StringComparison.Ordinal),
            p => Assert.Contains("the cache is kept in", p, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep database files open after they are closed, so the
        // pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    /// <summary>
    /// Returns the path it was given, so that it can stand inside the path expressions of the rows
    /// above.
    /// </summary>
    private static string Touch(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }

    private static void MakeFifo(string path)
    {
        // The path is passed as a separate argument, so spaces in it need no quoting. The exit
        // code is checked so that a failed creation shows here and not later as a missing file.
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
