/*
 * Runs one automated Dawnbell and then further plain starts against the same data folder, checking
 * exit codes, output and what stands at the socket path. The running program is reached in two
 * ways: through the automation pipe of DawnbellProcess, and through its single-instance socket
 * with SingleInstance.Send or a second process from Run. Both sides must share the data folder and
 * the runtime folder, because the socket path is worked out from the two. The tests cover a socket
 * crowded by silent clients, a folder in the socket's place, and a socket file left by a killed
 * program.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.EndToEnd;

/// <summary>
/// One Dawnbell per data folder, whatever stands on its socket: a second start hands over to the running one and
/// ends, and only the running one rings.
/// </summary>
public class SingleInstanceEndToEndTests
{
    [DisplayFact]
    public void ASecondStartWhileSilentClientsHoldTheSocketHandsOverAndOneRingFires()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-instance-").FullName;
        using var program = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        var socket = DawnbellProcess.SocketPath(data);
        // Twelve clients connect, send nothing and stay open until the finally block, so the
        // register, the second start and the ring all happen while they occupy the socket.
        var silent = Enumerable.Range(0, 12).Select(_ => Connect(socket)).ToList();
        try
        {
            // The alarm lies far enough ahead for the second start to finish before it rings. The
            // program is already running when the file is written, so the register command below
            // makes it read the file.
            var due = WriteAlarm(data, secondsAhead: 20);
            Assert.Equal("re-reading the alarm files", SingleInstance.Send(socket, "register"));

            var second = Run(data);

            Assert.Equal(0, second.Code);
            Assert.Contains("already running; brought it to the front.", second.Out, StringComparison.Ordinal);
            Assert.Equal("a socket", RegularFile.Describe(socket)?.Kind);
            Assert.Equal("shown", SingleInstance.Send(socket, "show"));

            // The wait ends 30 seconds after the due time at the latest. Running out of time is
            // not reported here but by the scene assertion after the loop.
            var limit = due.AddSeconds(30);
            while (program.Scene() != "AlarmJikan" && DateTime.Now < limit)
            {
                program.Send("wait", ("seconds", 0.2));
            }

            Assert.Equal("AlarmJikan", program.Scene());
            // Two more seconds let a duplicate ring reach the log before the lines are counted.
            // Assert.Single fails on no ring as well as on two.
            program.Send("wait", ("seconds", 2));
            Assert.Single(program.WholeLog().Split('\n'), l => l.Contains("ring alarm 0", StringComparison.Ordinal));
            program.Tap("Canvas/AlarmPanel/NoSnoozeWakeup");
            Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        }
        finally
        {
            silent.ForEach(s => s.Dispose());
        }

        // The request to quit comes from another process, so the test waits for the exit with
        // WaitForExit instead of sending its own quit command.
        var quit = Run(data, "--quit");
        Assert.Equal(0, quit.Code);
        Assert.Contains("quitting", quit.Out, StringComparison.Ordinal);
        Assert.True(program.WaitForExit(20), program.LogTail());
    }

    [DisplayFact]
    public void WithAFolderInTheSocketsPlaceQuitSaysDawnbellRunsAndASecondStartStillEnds()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-instance-").FullName;
        using var program = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        var socket = DawnbellProcess.SocketPath(data);
        // Removing the socket file leaves the program running but unreachable by path, and the
        // folder put there makes connecting fail. Quit must then report the running process with
        // code 1 instead of claiming there is none.
        File.Delete(socket);
        Directory.CreateDirectory(socket);
        try
        {
            var quit = Run(data, "--quit");
            Assert.Equal(1, quit.Code);
            Assert.Contains($"Dawnbell is running (process {program.Id}) but does not answer on {socket}", quit.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("no running Dawnbell", quit.Error, StringComparison.Ordinal);

            var second = Run(data);
            Assert.Equal(0, second.Code);
            Assert.Contains("already running (process", second.Out, StringComparison.Ordinal);
            Assert.True(Directory.Exists(socket), "a start must not remove what stands at a running program's socket");
            Assert.Equal("HomeScene", program.Scene());
        }
        finally
        {
            // Directory.Delete without the recursive flag removes only an empty folder, so it
            // would throw if a start had put something inside.
            Directory.Delete(socket);
        }

        // This quit travels over standard input and so works without the socket. Only after that
        // exit may the same --quit run say that nothing is running.
        Assert.True(program.Quit());
        var after = Run(data, "--quit");
        Assert.Equal(1, after.Code);
        Assert.Contains("no running Dawnbell to quit.", after.Error, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void AfterAKillTheLeftOverSocketFileDoesNotKeepTheNextStartFromRunning()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-instance-").FullName;
        var socket = DawnbellProcess.SocketPath(data);
        using (var killed = DawnbellProcess.Start(data, "--scene", "HomeScene"))
        {
            Assert.True(killed.WaitForScene("HomeScene"), killed.LogTail());
            // A killed process cannot clean up after itself, so its socket file stays on disk. The
            // two assertions below establish the starting point: the file exists, yet nobody
            // answers on it.
            killed.Kill();
        }

        Assert.Equal("a socket", RegularFile.Describe(socket)?.Kind);
        Assert.Null(SingleInstance.Send(socket, "show"));

        using var next = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(next.WaitForScene("HomeScene"), next.LogTail());
        Assert.Equal("re-reading the alarm files", SingleInstance.Send(socket, "register"));
        Assert.True(next.Quit());
    }

    /// <summary>
    /// The caller owns the returned socket and must dispose it.
    /// </summary>
    private static Socket Connect(string path)
    {
        var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        client.Connect(new UnixDomainSocketEndPoint(path));
        return client;
    }

    private static DateTime WriteAlarm(string data, int secondsAhead)
    {
        var now = TimeProvider.System.GetLocalNow().DateTime;
        // Cuts the due time down to a whole second: at 10:00:00.7 with 20 seconds ahead,
        // 10:00:20.7 becomes 10:00:20.0. The alarm is therefore up to one second nearer than
        // asked.
        var due = now.AddSeconds(secondsAhead).AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        var alarm = new AlarmInstance { ID = 0, isActive = true, clock = AlarmInstanceClock.FromDateTime(due) };
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        // The file is named after the alarm's ID, 0, which is also the number the test looks for
        // in the ring's log line.
        File.WriteAllText(Path.Combine(data, "alarms", "0"), PlainJson.Serialize(alarm));
        return due;
    }

    /// <summary>Runs the program once more for the same data folder, as a user's second start would.</summary>
    private static (int Code, string Out, string Error) Run(string data, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { DawnbellProcess.ProgramPath, "--data-dir", data }.Concat(args))
        {
            info.ArgumentList.Add(arg);
        }

        // The same display and runtime folder as the automated program get; with another runtime
        // folder this start would look for a different socket and miss the running one.
        info.Environment["DISPLAY"] = XvfbDisplay.Name;
        info.Environment["XDG_RUNTIME_DIR"] = DawnbellProcess.RuntimeDir;
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs. Waiting first could hang, since a child
        // that fills a pipe nobody reads blocks and never exits.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "a second start did not end");
        return (process.ExitCode, output.Result, error.Result);
    }
}
