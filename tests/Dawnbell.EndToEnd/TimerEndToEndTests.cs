/*
 * Checks two ways an alarm can ring through a systemd user timer, each against a real Dawnbell
 * process with its own data folder. The first test puts do-nothing systemd commands ahead on the
 * PATH and itself launches the second start that a timer would make, then checks exit code, output
 * and log. The second uses the session's real user manager: it waits for the timer to be listed,
 * kills the program before the alarm is due and watches the data folder for the ring. In both,
 * WriteAlarm must run before the program starts, and its returned due time paces the waits that
 * follow.
 */
using System.Diagnostics;
using System.Globalization;
using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Linux;
using Dawnbell.Storage;

namespace Dawnbell.EndToEnd;

/// <summary>Alarms registered as systemd user timers: the hand-over of a timer's ring, and a ring after Dawnbell was killed.</summary>
[Collection(WindowCloseCollection.Name)]
public class TimerEndToEndTests
{
    [DisplayFact]
    public void ARingStartedWhileDawnbellRunsIsHandedOverTheStartEndsAndTheAlarmRingsOnce()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-timer-").FullName;
        // With these scripts first on the PATH, a systemd command looked up by name succeeds
        // without creating a timer, so the only second start is the one this test makes.
        var fakes = FakeSystemd();
        var due = WriteAlarm(data, 0, secondsAhead: 6);
        using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["PATH"] = fakes + ":" + Environment.GetEnvironmentVariable("PATH") }, data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        Assert.Contains("a systemd user manager answers", program.WholeLog(), StringComparison.Ordinal);
        // The second start must come when the alarm is already due, so this runs to half a second
        // past that time.
        while (DateTime.Now < due.AddSeconds(0.5))
        {
            program.Send("wait", ("seconds", 0.2));
        }

        // What the alarm's timer starts at its time.
        var started = Stopwatch.StartNew();
        // The same data folder as the running program's is what lets this start find it:
        // InstancePaths.Locate derives the socket from the data folder and the runtime directory.
        // The bus address names a socket that does not exist, which keeps this process off the
        // real session bus.
        var timer = Process.Start(new ProcessStartInfo("dotnet", [DawnbellProcess.ProgramPath, "--data-dir", data, "--background", "--ring", "0"])
        {
            RedirectStandardOutput = true,
            Environment = { ["DISPLAY"] = XvfbDisplay.Name, ["XDG_RUNTIME_DIR"] = DawnbellProcess.RuntimeDir, ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent" },
        })!;
        // Reading to the end before waiting for the exit keeps the child from blocking on a full
        // output pipe.
        var said = timer.StandardOutput.ReadToEnd();
        Assert.True(timer.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, timer.ExitCode);
        Assert.Contains("handed the ring of alarm 0 over", said, StringComparison.Ordinal);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(15), $"the start took {started.Elapsed.TotalSeconds:0.0} s to hand over");

        Assert.True(program.WaitForScene("AlarmJikan"), program.LogTail());
        program.Send("wait", ("seconds", 3));
        var log = program.WholeLog();
        Assert.Contains("a ring was handed over by another start", log, StringComparison.Ordinal);
        // The three seconds waited above give a second ring time to reach the log; exactly one
        // matching line proves that the program's own ring and the handed-over one did not both
        // sound.
        Assert.Single(log.Split('\n'), l => l.Contains("ring alarm 0", StringComparison.Ordinal));
        Assert.Equal("AlarmJikan", program.Scene());
        Assert.True(program.Quit());
    }

    [UserManagerFact]
    public void AnAlarmStillRingsFromItsTimerAfterDawnbellWasKilled()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-killed-").FullName;
        // The folder's tag in the stem limits the listing and the clean-up to timers made for this
        // data folder.
        var stem = SystemdTimers.UnitPrefix + SystemdTimers.FolderTag(data) + "-";
        try
        {
            // Twenty seconds leave room for up to ten of waiting for the registration and still
            // allow the kill five seconds before the alarm.
            var due = WriteAlarm(data, 0, secondsAhead: 20);
            using (var program = DawnbellProcess.StartWithEnvironment(RealSession(), data, "--scene", "HomeScene"))
            {
                Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
                var limit = DateTime.Now.AddSeconds(10);
                while (!Listed(stem) && DateTime.Now < limit)
                {
                    program.Send("wait", ("seconds", 0.2));
                }

                Assert.True(Listed(stem), "no timer was registered\n" + program.LogTail());
                // Killing the program five seconds early means it cannot have rung the alarm
                // itself, so a later ring must come from the timer.
                while (DateTime.Now < due.AddSeconds(-5))
                {
                    program.Send("wait", ("seconds", 0.2));
                }

                program.Kill();
            }

            var journal = Path.Combine(data, DesktopAlarmService.JournalFileName);
            var deadline = due.AddSeconds(30);
            // A journal holding the alarm's ID is the sign that the ring took place. The loop also
            // ends at the deadline, thirty seconds after the due time, so the condition is
            // asserted again below.
            while (DateTime.Now < deadline && !(File.Exists(journal) && File.ReadAllText(journal).Contains("\"ID\":0", StringComparison.Ordinal)))
            {
                Thread.Sleep(200);
            }

            var log = File.ReadAllText(Path.Combine(data, "logs", "dawnbell.log"));
            Assert.True(File.Exists(journal) && File.ReadAllText(journal).Contains("\"ID\":0", StringComparison.Ordinal), "the timer's Dawnbell did not ring\n" + log);
            Assert.Contains("ring alarm 0", log, StringComparison.Ordinal);
        }
        finally
        {
            // The Dawnbell that the timer started has no DawnbellProcess to dispose of it, so it
            // is asked to quit through its socket. Being in the finally block, this and the
            // stopping of leftover timers also happen when an assertion fails.
            var socket = InstancePaths.Locate(data, Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Path.GetTempPath(), out _)?.Socket;
            if (socket is not null)
            {
                SingleInstance.Send(socket, "quit");
            }

            UserManagerFactAttribute.Systemctl("--user", "stop", stem + "*.timer");
        }
    }

    /// <summary>A folder with a systemd-run and a systemctl that answer and do nothing.</summary>
    private static string FakeSystemd()
    {
        var folder = Directory.CreateTempSubdirectory("dawnbell-e2e-systemd-").FullName;
        foreach (var name in new[] { "systemd-run", "systemctl" })
        {
            var script = Path.Combine(folder, name);
            File.WriteAllText(script, "#!/bin/sh\nexit 0\n");
            if (!OperatingSystem.IsWindows())
            {
                // Without the execute bit the scripts could not be run as commands.
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        return folder;
    }

    private static DateTime WriteAlarm(string data, int id, int secondsAhead)
    {
        var now = DateTime.Now;
        // Cuts the fraction off so that the alarm falls on a whole second: at 12:00:00.7 with 6
        // seconds ahead the result is 12:00:06.0, really 5.3 seconds away. Callers must wait on
        // the returned time, not on secondsAhead.
        var due = now.AddSeconds(secondsAhead).AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        var alarm = new AlarmInstance { ID = id, isActive = true, clock = AlarmInstanceClock.FromDateTime(due) };
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        File.WriteAllText(Path.Combine(data, "alarms", id.ToString(CultureInfo.InvariantCulture)), PlainJson.Serialize(alarm));
        return due;
    }

    // The test's own session, whose user manager runs the timers (the display stays the test's).
    private static Dictionary<string, string> RealSession()
    {
        var session = new Dictionary<string, string>();
        foreach (var name in new[] { "XDG_RUNTIME_DIR", "DBUS_SESSION_BUS_ADDRESS" })
        {
            // A variable that is unset or empty is left out rather than passed on as an empty
            // value.
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value)
            {
                session[name] = value;
            }
        }

        return session;
    }

    private static bool Listed(string stem) => UserManagerFactAttribute.Systemctl("--user", "list-timers", "--all", "--no-legend", stem + "*").Output.Contains(stem, StringComparison.Ordinal);
}
