/*
 * Runs the program as a child process against a freshly seeded temporary folder and compares its
 * exit code, standard error, JSON answers and stored files with what a Condition expects. For each
 * case the theory seeds, spoils, runs, repairs and only then inspects the files. Run builds the
 * command line, wrapping it in a mount namespace when the disk itself must misbehave, and returns
 * an Outcome. Two further tests cover the removal of leftover temporary files, which also goes
 * through Run, and models that cannot be loaded, which use DawnbellProcess instead.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Dawnbell.EndToEnd.Support;
using Microsoft.Data.Sqlite;

namespace Dawnbell.EndToEnd;

/// <summary>
/// The real program started on a data folder (one stored value, one alarm) that a hostile disk, path or display has
/// spoiled: it never crashes or hangs, says what is wrong on standard error, runs on with what it can or ends with
/// its own exit code, and every stored value and alarm file is as it was once the folder is repaired.
/// </summary>
public class HostileStartupEndToEndTests
{
    private const string NameKey = "UserSetting-Name";
    private const string StoredName = "あかり";
    /// <summary>
    /// Compared as exact text after each run, so even a harmless rewrite of the alarm file by the
    /// program would fail the test.
    /// </summary>
    private const string AlarmText = """{"ID":0,"isActive":true,"clock":{"year":2030,"month":1,"day":5,"hour":7,"minute":0,"second":0},"repeater":{"isSunday":false,"isMonday":false,"isTuesday":false,"isWednesday":false,"isThursday":false,"isFriday":false,"isSaturday":false},"isOnSnooze":false,"snoozeTime":10}""";
    /// <summary>
    /// The longest Run waits for the program to end; after that it kills it and reports Exited as
    /// false.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    /// <summary>How a case spoils the folder, how the program is run, and what it must say and do.</summary>
    public sealed record Condition(
        string Name,
        Action<string> Spoil,
        int ExitCode,
        string Message,
        Func<string, string[]>? Arguments = null,
        Disk Disk = Disk.AsIs,
        string? Display = null,
        bool ReadsStore = true,
        Action<string>? Repair = null)
    {
        /// <summary>
        /// Keeps test names and messages short; the text a record generates would list all its
        /// properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>What the data folder's disk is made to be, in a mount namespace of the program's own.</summary>
    public enum Disk
    {
        AsIs,
        /// <summary>
        /// The data folder is bound onto itself and remounted read-only, so the program sees the
        /// real files but cannot change them.
        /// </summary>
        ReadOnly,
        /// <summary>
        /// The program works on a small, filled-up copy, so its results are found in Outcome.Copied
        /// and not in the seeded folder.
        /// </summary>
        Full,
    }

    /// <summary>
    /// Permission bits do not stop root from writing, so the read-only case uses a mount for root
    /// and chmod for other users.
    /// </summary>
    private static bool Root => Environment.UserName == "root";

    /// <summary>
    /// Quotes a word for sh: a single quote inside closes the quoting, adds an escaped quote and
    /// opens it again, so it's becomes 'it'\''s'.
    /// </summary>
    private static string Shell(string text) => "'" + text.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>
    /// The expected exit code is 0 where the program can run on, 2 where an argument is unusable
    /// and 3 where the display does not answer. A case needs a Repair when the damage hides or
    /// locks the files checked afterwards, as when the alarms folder is moved away; a FIFO at
    /// alarms/1 can stay, since only alarms/0 is read back. Arguments replaces the default
    /// --data-dir pair, so a case that sets it must name the folder itself.
    /// </summary>
    public static TheoryData<Condition> Conditions => new()
    {
        new Condition(
            "read-only data folder",
            dir => { if (!Root) { ChangeWritable(dir, false); } },
            0,
            "cannot write",
            Disk: Root ? Disk.ReadOnly : Disk.AsIs,
            Repair: dir => { if (!Root) { ChangeWritable(dir, true); } }),
        new Condition("full disk", _ => { }, 0, "No space left on device", Disk: Disk.Full),
        new Condition("the log is a folder", dir => Directory.CreateDirectory(Path.Combine(dir, "logs", "dawnbell.log")), 0, "cannot be written", Repair: dir => Directory.Delete(Path.Combine(dir, "logs", "dawnbell.log"))),
        new Condition("alarms is a file", dir => MoveAlarmsAside(dir), 0, "alarms can be neither read nor saved", Repair: RestoreAlarms),
        new Condition("cache is a file", dir => File.WriteAllText(Path.Combine(dir, "cache"), "x"), 0, "the cache is kept in"),
        new Condition("settings.json is a FIFO", dir => MakeFifo(Path.Combine(dir, "settings.json")), 0, "is a FIFO, not a regular file"),
        new Condition("an alarm file is a FIFO", dir => MakeFifo(Path.Combine(dir, "alarms", "1")), 0, "is a FIFO, not a regular file"),
        new Condition("a store of another schema", WrongSchema, 0, "its table kv has the columns (a, b)", ReadsStore: false),
        new Condition("no X server on the display", _ => { }, 3, "does not answer", Display: ":" + FreeDisplayNumber()),
        new Condition("--data-dir names a file", _ => { }, 2, "is a regular file, not a folder", Arguments: dir => ["--data-dir", Path.Combine(dir, "alarms", "0")]),
        new Condition("--data-dir lies under a file", _ => { }, 2, "which is a regular file, not a folder", Arguments: dir => ["--data-dir", Path.Combine(dir, "alarms", "0", "data")]),
        new Condition("--data-dir too long", _ => { }, 2, "longer than the system allows", Arguments: dir => ["--data-dir", Path.Combine(dir, new string('a', 300))]),
        new Condition("--data-dir empty", _ => { }, 2, "--data-dir needs a value", Arguments: _ => ["--data-dir", ""]),
        new Condition("--log-file names a folder", _ => { }, 2, "is a folder, not a file", Arguments: dir => ["--data-dir", dir, "--log-file", Path.Combine(dir, "alarms")]),
        new Condition("the log is a FIFO", dir => MakeFifo(Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "logs")).FullName, "dawnbell.log")), 0, "is a FIFO, not a regular file; log lines go to standard error", Repair: dir => File.Delete(Path.Combine(dir, "logs", "dawnbell.log"))),
        new Condition("--log-file is a FIFO", dir => MakeFifo(Path.Combine(dir, "fifo.log")), 0, "is a FIFO, not a regular file; log lines go to standard error", Arguments: dir => ["--data-dir", dir, "--log-file", Path.Combine(dir, "fifo.log")]),
        new Condition("the rings journal is [null]", dir => File.WriteAllText(Path.Combine(dir, "alarm-rings.json"), "[null]"), 0, "holds 1 null entry; they are skipped"),
        new Condition("the rings journal has a null entry", dir => File.WriteAllText(Path.Combine(dir, "alarm-rings.json"), """[{"ID":0,"dueUtcTicks":1},null,null]"""), 0, "holds 2 null entries; they are skipped"),
        new Condition("an alarm file of 1.2 GB", dir => MakeHuge(Path.Combine(dir, "alarms", "1")), 0, "is 1200000000 bytes, more than the 65536 its format can need", Repair: dir => File.Delete(Path.Combine(dir, "alarms", "1"))),
        new Condition("settings.json of 1.2 GB", dir => MakeHuge(Path.Combine(dir, "settings.json")), 0, "is 1200000000 bytes, more than the 1048576 its format can need", Repair: dir => File.Delete(Path.Combine(dir, "settings.json"))),
        new Condition("the rings journal of 1.2 GB", dir => MakeHuge(Path.Combine(dir, "alarm-rings.json")), 0, "is 1200000000 bytes, more than the 262144 its format can need", Repair: dir => File.Delete(Path.Combine(dir, "alarm-rings.json"))),
    };

    /// <summary>
    /// One run per condition. Exit code, message and the absence of an unhandled exception are
    /// checked for all of them, the JSON answers only where the program is expected to run on, and
    /// the stored value and alarm for all again, including the cases that end at once.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Conditions))]
    public void StartsOrEndsCleanlyAndKeepsEveryStoredValue(Condition condition)
    {
        // Making a mount namespace takes privileges that a test machine may not grant; the case
        // then passes with a note on the console instead of failing.
        if (condition.Disk != Disk.AsIs && !CanUnshare())
        {
            Console.WriteLine($"{condition.Name}: skipped, no private mount namespace can be made here");
            return;
        }

        var dir = Seed();
        condition.Spoil(dir);
        var result = Run(condition, dir);
        // Repair comes before any assertion, so the files can be read again and a failing case
        // does not leave its folder locked or rearranged.
        condition.Repair?.Invoke(dir);
        // On the full disk the program wrote to a copy, so that copy is what must be intact;
        // otherwise it is the seeded folder.
        var storeFolder = result.Copied ?? dir;

        Assert.True(result.Exited, $"{condition.Name}: the program hung\n{result.Error}");
        Assert.Equal(condition.ExitCode, result.Code);
        Assert.Contains(condition.Message, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", result.Error, StringComparison.Ordinal);
        if (condition.ExitCode == 0)
        {
            // Answers follow the order of the commands Run sends: index 0 is the wait, 1 the store
            // lookup and the last one quit. With a store of another schema the lookup must give
            // null, since the program cannot read the old value.
            var stored = condition.ReadsStore ? StoredName : null;
            Assert.Equal(stored, result.Answers[1]["value"]?.GetValue<string>());
            Assert.Equal(true, result.Answers[^1]["ok"]?.GetValue<bool>());
        }

        if (condition.ReadsStore)
        {
            Assert.Equal(StoredName, ReadName(Path.Combine(storeFolder, "store.db")));
        }
        else
        {
            // The unusable store must have been set aside exactly once under a new name, with its
            // content kept; the value then sits in column b of the foreign table.
            var aside = Assert.Single(Directory.GetFiles(storeFolder, "store.db.damaged-*"));
            Assert.Equal(StoredName, ReadName(aside, table: "SELECT b FROM kv WHERE a = 'name'"));
        }

        Assert.Equal(AlarmText, File.ReadAllText(Path.Combine(storeFolder, "alarms", "0")));
    }

    /// <summary>
    /// Sets three files side by side that differ in age and name: only the one that is both old and
    /// named like a temporary file of a write may go.
    /// </summary>
    [DisplayFact]
    public void LeftoverTemporaryFilesOfUnfinishedWritesAreRemovedAtStart()
    {
        var dir = Seed();
        var old = Path.Combine(dir, "alarms", ".tmp-0-" + Guid.NewGuid().ToString("N"));
        var fresh = Path.Combine(dir, ".tmp-alarm-rings.json-" + Guid.NewGuid().ToString("N"));
        var notOurs = Path.Combine(dir, ".tmp-notes");
        foreach (var file in new[] { old, fresh, notOurs })
        {
            File.WriteAllText(file, "{\"ID\":0");
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-5));
        }

        // All three were dated five minutes back in the loop; this one is made new again, so its
        // age alone protects it.
        File.SetLastWriteTimeUtc(fresh, DateTime.UtcNow);
        // Run uses only the arguments, disk and display of a condition, so the spoiling action and
        // the message given here have no effect.
        var result = Run(new Condition("leftovers", _ => { }, 0, string.Empty), dir);

        Assert.Equal(0, result.Code);
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh), "a temporary file a minute old or less may belong to a write in progress");
        Assert.True(File.Exists(notOurs), "a name we never make is not ours to remove");
        Assert.Equal(AlarmText, File.ReadAllText(Path.Combine(dir, "alarms", "0")));
        Assert.Contains("Removed 1 temporary file(s)", File.ReadAllText(Path.Combine(dir, "logs", "dawnbell.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Tries two broken models, one whose textures are missing and one whose settings file is a
    /// FIFO, and expects the reason as text on the preview screen while the program keeps running
    /// and quits normally.
    /// </summary>
    [DisplayFact]
    public void ACharacterWithoutAnyTextureOrWithAFifoForItsSettingsIsReportedOnScreen()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test");
        var package = Directory.CreateTempSubdirectory("dawnbell-e2e-notextures-").FullName;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories).Where(f => !f.Contains("/textures/", StringComparison.Ordinal)))
        {
            // Keeps each file's relative place, so that the paths inside the model's settings
            // still resolve and only the textures are missing.
            var target = Path.Combine(package, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var fifo = Path.Combine(package, "fifo.model3.json");
        MakeFifo(fifo);
        foreach (var (model, reason) in new[] { (Path.Combine(package, "fixture.model3.json"), "texture(s) could be loaded"), (fifo, "is a FIFO") })
        {
            using var program = DawnbellProcess.Start(null, "--scene", "PuppixPreview", "--model", model);
            program.ExpectError("gave no model");
            Assert.True(program.WaitForScene("PuppixPreview"), program.LogTail());
            program.Send("wait", ("seconds", 0.5));
            var text = program.FindNode("Canvas/NoModel")?["text"]?.GetValue<string>();
            Assert.NotNull(text);
            Assert.Contains(reason, text, StringComparison.Ordinal);
            Assert.True(program.Quit());
        }
    }

    /// <summary>
    /// Makes the healthy folder each case starts from: alarm 0 and a store with one row. Pooling is
    /// off so that disposing the connection really closes the file; as the last connection it also
    /// folds the write-ahead log into store.db, which can then be deleted or copied on its own.
    /// </summary>
    private static string Seed()
    {
        var dir = Directory.CreateTempSubdirectory("dawnbell-e2e-hostile-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "alarms"));
        File.WriteAllText(Path.Combine(dir, "alarms", "0"), AlarmText);
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dir, "store.db")};Pooling=False");
        connection.Open();
        // The journal mode is recorded in the database file, so the program opens a store that is
        // already in WAL mode.
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
        Execute(connection, $"INSERT INTO kv VALUES ('{NameKey}', 'string', '{StoredName}')");
        return dir;
    }

    /// <summary>
    /// Replaces the store with a valid database whose table has the expected name but other
    /// columns, and puts the stored name in column b so the test can recognise the file later.
    /// </summary>
    private static void WrongSchema(string dir)
    {
        var store = Path.Combine(dir, "store.db");
        File.Delete(store);
        using var connection = new SqliteConnection($"Data Source={store};Pooling=False");
        connection.Open();
        Execute(connection, "CREATE TABLE kv (a, b)");
        Execute(connection, $"INSERT INTO kv VALUES ('name', '{StoredName}')");
    }

    /// <summary>
    /// The parameter called table takes a whole query. Opening read-only makes a missing store
    /// throw instead of being created empty, and a missing row or a value that is not text gives
    /// null.
    /// </summary>
    private static string? ReadName(string store, string table = $"SELECT value FROM kv WHERE key = '{NameKey}'")
    {
        using var connection = new SqliteConnection($"Data Source={store};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = table;
        return command.ExecuteScalar() as string;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Keeps the real folder under another name and puts a plain file in its place; RestoreAlarms
    /// undoes both steps.
    /// </summary>
    private static void MoveAlarmsAside(string dir)
    {
        Directory.Move(Path.Combine(dir, "alarms"), Path.Combine(dir, "alarms.kept"));
        File.WriteAllText(Path.Combine(dir, "alarms"), "not a folder");
    }

    private static void RestoreAlarms(string dir)
    {
        // Proves that the program left the obstructing file alone rather than overwriting it,
        // before it is removed to make room for the folder.
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dir, "alarms")));
        File.Delete(Path.Combine(dir, "alarms"));
        Directory.Move(Path.Combine(dir, "alarms.kept"), Path.Combine(dir, "alarms"));
    }

    private static void MakeFifo(string path) => Assert.Equal(0, RunTool("mkfifo", path));

    // Sparse: the size without the room on the disk.
    private static void MakeHuge(string path)
    {
        using var file = new FileStream(path, FileMode.Create);
        // The length must match the 1200000000 bytes quoted in the messages the conditions expect.
        file.SetLength(1_200_000_000);
    }

    /// <summary>
    /// Works on the folder and all it holds: writing is taken from everybody, but given back to the
    /// owner alone.
    /// </summary>
    private static void ChangeWritable(string dir, bool writable) => Assert.Equal(0, RunTool("chmod", "-R", writable ? "u+w" : "a-w", dir));

    /// <summary>
    /// Tries it out by running the command true in a new mount namespace; exit code 0 means the
    /// disk cases can run.
    /// </summary>
    private static bool CanUnshare() => RunTool("unshare", "-m", "true") == 0;

    private static int RunTool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Picks the first number from 500 to 899 with neither an X socket nor a lock file, so that no
    /// server should answer there; throws if all are taken.
    /// </summary>
    private static int FreeDisplayNumber() =>
        Enumerable.Range(500, 400).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    /// <summary>
    /// Code is -1 when the program had to be killed, and Copied is null except after a run on the
    /// full disk.
    /// </summary>
    private sealed record Outcome(bool Exited, int Code, string Error, List<JsonObject> Answers, string? Copied);

    /// <summary>
    /// Starts the program as the condition asks, sends it three commands, and collects everything
    /// it printed until it ended or was killed. It neither spoils nor repairs the folder; that is
    /// left to the caller.
    /// </summary>
    private static Outcome Run(Condition condition, string dir)
    {
        var program = new[] { "dotnet", DawnbellProcess.ProgramPath, "--automation" }
            .Concat(condition.Arguments?.Invoke(dir) ?? ["--data-dir", dir]).ToArray();
        string? copied = null;
        ProcessStartInfo info;
        if (condition.Disk != Disk.AsIs)
        {
            // Read-only: the folder bound onto itself read-only. Full: a 200 KB disk holding a copy of the folder,
            // filled up before the program starts and copied back out when it ends.
            var target = dir;
            string setup;
            var after = string.Empty;
            if (condition.Disk == Disk.ReadOnly)
            {
                // A bind mount becomes read-only only by a second, remounting step. The steps are
                // chained with &&, so the program does not start if the setup fails.
                setup = $"mount --bind {Shell(dir)} {Shell(dir)} && mount -o remount,ro,bind {Shell(dir)} && ";
            }
            else
            {
                target = Directory.CreateTempSubdirectory("dawnbell-e2e-disk-").FullName;
                copied = Directory.CreateTempSubdirectory("dawnbell-e2e-after-").FullName;
                // The folder is copied in before the filler takes the remaining space. dd is meant
                // to fail when the disk is full, and the true after it keeps the && chain going.
                setup = $"mount -t tmpfs -o size=200k tmpfs {Shell(target)} && cp -a {Shell(dir)}/. {Shell(target)}/ && (dd if=/dev/zero of={Shell(target)}/filler bs=4k 2>/dev/null; true) && ";
                // The exit code is saved first because rm and cp would replace it. Copying out has
                // to happen in this same shell, as the mount disappears with its namespace.
                after = $"; code=$?; rm -f {Shell(target)}/filler; cp -a {Shell(target)}/. {Shell(copied)}/; exit $code";
            }

            // Only an argument equal to the folder is redirected to the mounted copy; a path below
            // it would still name the original, so the disk cases keep the default arguments.
            var command = string.Join(' ', program.Select(a => Shell(a == dir ? target : a)));
            info = new ProcessStartInfo("unshare");
            foreach (var arg in new[] { "-m", "sh", "-c", setup + command + after })
            {
                info.ArgumentList.Add(arg);
            }
        }
        else
        {
            info = new ProcessStartInfo(program[0]);
            foreach (var arg in program.Skip(1))
            {
                info.ArgumentList.Add(arg);
            }
        }

        info.RedirectStandardInput = info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.Environment["DISPLAY"] = condition.Display ?? XvfbDisplay.Name;
        info.Environment["XDG_RUNTIME_DIR"] = DawnbellProcess.RuntimeDir;
        using var process = Process.Start(info)!;
        // Both streams are drained from the start; otherwise the program could block on a full
        // pipe while the test waits for it to exit.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        foreach (var command in new[]
        {
            """{"cmd":"wait","seconds":1}""",
            $$"""{"cmd":"store","key":"{{NameKey}}"}""",
            """{"cmd":"quit"}""",
        })
        {
            try
            {
                process.StandardInput.WriteLine(command);
                process.StandardInput.Flush();
            }
            catch (IOException)
            {
                // The program has ended already (a usage error, no display).
            }
        }

        var exited = process.WaitForExit(Hang);
        if (!exited)
        {
            // With a mount namespace the program runs below a shell, so the whole tree must go;
            // that also closes the pipes and lets the pending reads finish.
            process.Kill(entireProcessTree: true);
        }

        // Standard output may carry other lines as well; only those that start with a brace are
        // parsed as answers.
        var answers = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith('{'))
            .Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        return new Outcome(exited, exited ? process.ExitCode : -1, error.Result, answers, copied);
    }
}
