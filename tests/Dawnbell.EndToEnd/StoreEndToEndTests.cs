/*
 * Checks what the program's files withstand: a normal restart, a kill, and damaged contents at
 * startup. Successive processes share one data folder, and values are written and read with the
 * store command, which reads when no "set" is given. Each process ends before the next one starts.
 */
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public class StoreEndToEndTests
{
    [DisplayFact]
    public void AValueWrittenSurvivesARestartAndAKill()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-store-").FullName;
        using (var first = DawnbellProcess.Start(dataDir, "--scene", "HomeScene"))
        {
            first.Send("store", ("key", "UserSetting-Name"), ("set", "あかり"), ("type", "string"));
            Assert.True(first.Quit());
        }

        using (var second = DawnbellProcess.Start(dataDir, "--scene", "HomeScene"))
        {
            var read = second.Send("store", ("key", "UserSetting-Name"));
            Assert.Equal("string", read["type"]?.GetValue<string>());
            Assert.Equal("あかり", read["value"]?.GetValue<string>());
            // The kill follows as soon as the command is answered, with no quit in between, so an
            // answered write must already have reached the disk.
            second.Send("store", ("key", "MENU"), ("set", 1), ("type", "int"));
            second.Kill();
        }

        using var third = DawnbellProcess.Start(dataDir, "--scene", "HomeScene");
        var menu = third.Send("store", ("key", "MENU"));
        Assert.Equal("int", menu["type"]?.GetValue<string>());
        Assert.Equal(1, menu["value"]?.GetValue<int>());
        Assert.True(third.Quit());
    }

    [DisplayFact]
    public void DamagedStoreAndSettingsFilesDoNotStopTheProgram()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-damaged-").FullName;
        // Plain text in place of the database, and JSON that breaks off after a colon, so neither
        // file can be parsed.
        File.WriteAllText(Path.Combine(dataDir, "store.db"), "this is not a database");
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"ConnectivityProbe\": ");
        using var program = DawnbellProcess.Start(dataDir);
        // Both errors are declared because disposing the program fails the test on any logged
        // error that is not expected.
        program.ExpectError("AppSettings - the settings file");
        program.ExpectError("SqliteKeyValueStore - the store");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        // The type "none" shows that the store still answers and holds no value for this key.
        Assert.Equal("none", program.Send("store", ("key", "UserSetting-Name"))["type"]?.GetValue<string>());
        Assert.True(program.Quit());
        var log = File.ReadAllText(Path.Combine(dataDir, "logs", "dawnbell.log"));
        Assert.Contains("settings file", log);
        // The damaged database must survive under a name beginning with "store.db.", with its
        // contents unchanged; the broken settings file must stay in place as it was.
        Assert.Contains(Directory.GetFiles(dataDir), f => Path.GetFileName(f).StartsWith("store.db.", StringComparison.Ordinal) && File.ReadAllText(f) == "this is not a database");
        Assert.Equal("{ \"ConnectivityProbe\": ", File.ReadAllText(Path.Combine(dataDir, "settings.json")));
    }
}
