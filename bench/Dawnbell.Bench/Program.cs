using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dawnbell.Bench;

/// <summary>
/// Starts the real program on the home screen and reports, one figure a line as "name: value unit",
/// the time to its first drawn frame, the CPU it uses on the home screen and while hidden, the home screen's
/// frame rate with its idling character, and the time from an alarm's due second to the ringing screen's first
/// frame (rung from the hidden window).
/// </summary>
internal static partial class Program
{
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(10);

    private static int Main()
    {
        using var display = DisplayServer.Start();
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-bench-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "dawnbell.dll"), "--automation", "--data-dir", dataDir, "--scene", "HomeScene" })
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display.Name;
        using var program = Process.Start(info)!;
        Send(program, """{"cmd":"wait","seconds":3}""");
        var log = File.ReadAllText(Path.Combine(dataDir, "logs", "dawnbell.log"));
        var firstFrame = FirstFrame().Match(log);
        Console.WriteLine($"first_frame_ms: {(firstFrame.Success ? firstFrame.Groups[1].Value : "n/a")} ms");
        Console.WriteLine($"idle_cpu_percent: {CpuPercent(program):0.0} %");
        var framesBefore = Frames(program);
        Console.WriteLine($"home_character_cpu_percent: {CpuPercent(program):0.0} %");
        var (frames, seconds) = (Frames(program).Count - framesBefore.Count, Frames(program).Seconds - framesBefore.Seconds);
        Console.WriteLine($"home_character_fps: {frames / seconds:0.0} fps");
        MeasureImport(program, dataDir);
        Send(program, """{"cmd":"window","visible":false}""");
        Send(program, """{"cmd":"wait","seconds":1}""");
        Console.WriteLine($"hidden_cpu_percent: {CpuPercent(program):0.0} %");
        Console.WriteLine($"ring_latency_ms: {RingLatency(program, dataDir)} ms");
        Send(program, """{"cmd":"quit"}""");
        program.WaitForExit(10_000);
        return 0;
    }

    /// <summary>Drops a 50 MB character package on the window and reports how long it takes to become the character, and the frame rate meanwhile.</summary>
    private static void MeasureImport(Process program, string dataDir)
    {
        var zip = Path.Combine(dataDir, "big.zip");
        using (var archive = System.IO.Compression.ZipFile.Open(zip, System.IO.Compression.ZipArchiveMode.Create))
        {
            using (var sample = System.IO.Compression.ZipFile.OpenRead(Path.Combine(AppContext.BaseDirectory, "assets", "models", "vela_pink_sdk3.3.zip")))
            {
                foreach (var entry in sample.Entries)
                {
                    using var from = entry.Open();
                    using var to = archive.CreateEntry(entry.FullName).Open();
                    from.CopyTo(to);
                }
            }

            var noise = new byte[50 << 20];
            new Random(1).NextBytes(noise);
            using var big = archive.CreateEntry("vela_pink/extra/noise.bin", System.IO.Compression.CompressionLevel.NoCompression).Open();
            big.Write(noise);
        }

        var before = Frames(program);
        var clock = Stopwatch.StartNew();
        Send(program, $$"""{"cmd":"drop","paths":["{{zip}}"]}""");
        while (!Send(program, """{"cmd":"store","key":"ModelFileFullPath"}""").Contains("/Dawnbell/big/", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            Thread.Sleep(20);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        var after = Frames(program);
        Console.WriteLine($"import_50mb_package_seconds: {seconds:0.00} s ({new FileInfo(zip).Length / 1e6:0.0} MB zip)");
        Console.WriteLine($"import_50mb_package_fps: {(after.Count - before.Count) / (after.Seconds - before.Seconds):0.0} fps");
    }

    /// <summary>Milliseconds from an alarm's due second to the ringing screen's first frame (its "rings" log line), or "n/a".</summary>
    private static string RingLatency(Process program, string dataDir)
    {
        var now = DateTime.Now;
        var due = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)).AddSeconds(4);
        var alarms = Path.Combine(dataDir, "alarms");
        Directory.CreateDirectory(alarms);
        File.WriteAllText(Path.Combine(alarms, "0"), string.Create(CultureInfo.InvariantCulture,
            $$"""{"ID":0,"isActive":true,"clock":{"year":{{due.Year}},"month":{{due.Month}},"day":{{due.Day}},"hour":{{due.Hour}},"minute":{{due.Minute}},"second":{{due.Second}}},"repeater":{"isSunday":false,"isMonday":false,"isTuesday":false,"isWednesday":false,"isThursday":false,"isFriday":false,"isSaturday":false},"isOnSnooze":false,"snoozeTime":5}"""));
        Dawnbell.Platform.SingleInstance.Send(Dawnbell.Platform.SingleInstance.SocketPath(dataDir), "register");
        var log = Path.Combine(dataDir, "logs", "dawnbell.log");
        for (var waited = 0; waited < 20; waited++)
        {
            Send(program, """{"cmd":"wait","seconds":1}""");
            var rang = RingingFirstFrame().Match(File.ReadAllText(log));
            if (rang.Success)
            {
                var at = DateTime.ParseExact(rang.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                return ((at - due).TotalMilliseconds).ToString("0", CultureInfo.InvariantCulture);
            }
        }

        return "n/a";
    }

    private static string Send(Process program, string command)
    {
        program.StandardInput.WriteLine(command);
        program.StandardInput.Flush();
        return program.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the program ended");
    }

    /// <summary>Frames the program has run and its running time, from the automation's "stats".</summary>
    private static (long Count, double Seconds) Frames(Process program)
    {
        var stats = System.Text.Json.Nodes.JsonNode.Parse(Send(program, """{"cmd":"stats"}"""))!;
        return (stats["frames"]!.GetValue<long>(), stats["seconds"]!.GetValue<double>());
    }

    /// <summary>CPU time of the process over the measuring window, in percent of one core.</summary>
    private static double CpuPercent(Process program)
    {
        var before = CpuSeconds(program.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measure);
        return (CpuSeconds(program.Id) - before) / clock.Elapsed.TotalSeconds * 100;
    }

    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    [GeneratedRegex(@"^(\S+ \S+) INFO AlarmMessageManager.Fire - alarm 0 rings", RegexOptions.Multiline)]
    private static partial Regex RingingFirstFrame();

    [GeneratedRegex(@"First frame drawn (\d+) ms after process start")]
    private static partial Regex FirstFrame();
}
