using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Dawnbell.Bench;

/// <summary>One running program, driven through --automation, measured by its CPU time in /proc.</summary>
internal sealed partial class AppUnderTest : IDisposable
{
    private readonly Process process;
    private readonly DisplayServer display;
    private readonly string dataDir;
    private bool disposed;

    private AppUnderTest(Process process, DisplayServer display, string dataDir)
    {
        this.process = process;
        this.display = display;
        this.dataDir = dataDir;
    }

    /// <param name="display">Where the window opens.</param>
    /// <param name="scene">The screen to open (null: the program's own start, its logos first).</param>
    /// <param name="environment">Further environment variables of the program.</param>
    /// <param name="programFolder">Where the program is (a published build, say); by default the benchmark's own build of it.</param>
    public static AppUnderTest Start(DisplayServer display, string? scene, IReadOnlyDictionary<string, string>? environment = null, string? programFolder = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-bench-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(programFolder ?? AppContext.BaseDirectory, "dawnbell.dll"), "--automation", "--data-dir", dataDir })
        {
            info.ArgumentList.Add(arg);
        }

        if (scene is not null)
        {
            info.ArgumentList.Add("--scene");
            info.ArgumentList.Add(scene);
        }

        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_VIDEOS_DIR"] = Path.Combine(dataDir, "Videos");

        // The single-instance socket goes to a private folder of the benchmark's own (the data folder is one).
        info.Environment["XDG_RUNTIME_DIR"] = dataDir;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var process = Process.Start(info)!;

        // The program's own messages would mix with the figures; the log in the data folder keeps them.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var app = new AppUnderTest(process, display, dataDir);
        app.Send("""{"cmd":"wait","seconds":2}""");
        app.SkipTutorial();
        return app;
    }

    public string Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        return process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the program ended");
    }

    /// <summary>Lets the program run undisturbed (no automation command pending, which would ask for full-rate frames).</summary>
    public void Wait(TimeSpan time) => Thread.Sleep(time);

    public double FirstFrameMilliseconds()
    {
        var log = File.ReadAllText(Path.Combine(dataDir, "logs", "dawnbell.log"));
        var match = FirstFrame().Match(log);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>CPU time of the process over <paramref name="time"/>, in percent of one core.</summary>
    public double Cpu(TimeSpan time)
    {
        var before = CpuSeconds();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(time);
        return (CpuSeconds() - before) / clock.Elapsed.TotalSeconds * 100;
    }

    /// <summary>Closes the home screen's first-visit tutorial (either language's), which would cover the screen.</summary>
    public void SkipTutorial()
    {
        foreach (var tutorial in new[] { "Canvas/Tutorial", "Canvas/EnglishTutorial" })
        {
            Send($$"""{"cmd":"tap","path":"{{tutorial}}/Card/Skip"}""");
        }

        Send("""{"cmd":"wait","seconds":1}""");
    }

    /// <summary>True when the screen asks for frames of its own (a character moves on it).</summary>
    public bool AsksForFrames()
    {
        Wait(TimeSpan.FromSeconds(2));
        return FrameRateAsked() > 0;
    }

    /// <summary>Frames a second the screen asks for while nothing else moves (an idling character's updates).</summary>
    public double FrameRateAsked() => JsonNode.Parse(Send("""{"cmd":"stats"}"""))?["frameRate"]?.GetValue<double>() ?? 0;

    /// <summary>A figure of the frame loop's totals (automation "stats").</summary>
    public double HostFigure(string name) => Stats()[name]?.GetValue<double>() ?? double.NaN;

    /// <summary>The process's resident memory, in megabytes.</summary>
    public double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    /// <summary>The process's own memory (resident pages no other process shares: private file pages and its own data), in megabytes.</summary>
    public double PrivateMegabytes()
    {
        long kilobytes = 0;
        foreach (var line in File.ReadLines($"/proc/{process.Id}/smaps_rollup"))
        {
            if (line.StartsWith("Private_Clean:", StringComparison.Ordinal) || line.StartsWith("Private_Dirty:", StringComparison.Ordinal))
            {
                kilobytes += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }

        return kilobytes / 1024.0;
    }

    /// <summary>Milliseconds from an alarm's due second to the ringing screen's first frame (its "rings" log line), or NaN.</summary>
    public double RingLatency()
    {
        var now = DateTime.Now;
        var due = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)).AddSeconds(4);
        var alarms = Path.Combine(dataDir, "alarms");
        Directory.CreateDirectory(alarms);
        File.WriteAllText(Path.Combine(alarms, "0"), string.Create(CultureInfo.InvariantCulture,
            $$"""{"ID":0,"isActive":true,"clock":{"year":{{due.Year}},"month":{{due.Month}},"day":{{due.Day}},"hour":{{due.Hour}},"minute":{{due.Minute}},"second":{{due.Second}}},"repeater":{"isSunday":false,"isMonday":false,"isTuesday":false,"isWednesday":false,"isThursday":false,"isFriday":false,"isSaturday":false},"isOnSnooze":false,"snoozeTime":5}"""));
        Dawnbell.Linux.SingleInstance.Send(Dawnbell.Linux.InstancePaths.Locate(dataDir, dataDir, Path.GetTempPath(), out _)!.Socket, "register");
        var log = Path.Combine(dataDir, "logs", "dawnbell.log");
        for (var waited = 0; waited < 20; waited++)
        {
            Send("""{"cmd":"wait","seconds":1}""");
            var rang = RingingFirstFrame().Match(File.ReadAllText(log));
            if (rang.Success)
            {
                var at = DateTime.ParseExact(rang.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                return (at - due).TotalMilliseconds;
            }
        }

        return double.NaN;
    }

    /// <summary>
    /// Drops a character package of about 50 MB on the window: seconds until it is the character, and the frames drawn
    /// per second meanwhile (the window must stay responsive while it extracts).
    /// </summary>
    public (double Seconds, double Fps) ImportLargePackage()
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

        var before = Stats();
        var clock = Stopwatch.StartNew();
        Send($$"""{"cmd":"drop","paths":["{{zip}}"]}""");
        while (!Send("""{"cmd":"store","key":"ModelFileFullPath"}""").Contains("/Dawnbell/big/", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            Thread.Sleep(20);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        var figures = new FrameFigures(double.NaN, before, Stats());
        return (seconds, figures.DrawnPerSecond);
    }

    /// <summary>
    /// On the live-wallpaper screen: records a 5-second take at 1080 x 1920 and answers the wall-clock seconds from the
    /// countdown's end to the saved video, per recorded second.
    /// </summary>
    public double CaptureSecondsPerSecond()
    {
        const double countdown = 3.99;
        const double take = 5;
        var clock = Stopwatch.StartNew();
        Send("""{"cmd":"tap","path":"Canvas/SafeArea/Controls/RecordButton"}""");
        while (!Send("""{"cmd":"store","key":"LivePhotoSave"}""").Contains("\"value\":1", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromMinutes(5))
        {
            Thread.Sleep(50);
        }

        return (clock.Elapsed.TotalSeconds - countdown) / take;
    }

    /// <summary>CPU and the frame loop's totals over <paramref name="time"/>.</summary>
    public FrameFigures Frames(TimeSpan time)
    {
        var before = Stats();
        var cpu = Cpu(time);
        var after = Stats();
        return new FrameFigures(cpu, before, after);
    }

    public void Focus() => XdoTool("windowfocus", "--sync", WindowId());

    /// <summary>Gives the input focus to the root window, as clicking another program would take it away.</summary>
    public void Unfocus() => XdoTool("windowfocus", RootWindowId());

    public void Resize(int width, int height)
    {
        XdoTool("windowsize", "--sync", WindowId(), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Quits the program and removes its data folder; a second call does nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            Send("""{"cmd":"quit"}""");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Already gone.
        }

        if (!process.WaitForExit(10_000))
        {
            process.Kill();
        }

        process.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private JsonObject Stats() => (JsonNode.Parse(Send("""{"cmd":"stats"}""")) as JsonObject)?["host"] as JsonObject ?? [];

    private string WindowId() => XdoTool("search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    private string RootWindowId()
    {
        var info = Run("xwininfo", "-root");
        return RootId().Match(info).Groups[1].Value;
    }

    private string XdoTool(params string[] args) => Run("xdotool", args);

    private string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display.Name;
        using var run = Process.Start(info)!;
        var output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        Thread.Sleep(300);
        return output;
    }

    private double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    [GeneratedRegex(@"^(\S+ \S+) INFO AlarmMessageManager.Fire - alarm 0 rings", RegexOptions.Multiline)]
    private static partial Regex RingingFirstFrame();

    [GeneratedRegex(@"First frame drawn (\d+) ms after process start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Window id: (0x[0-9a-f]+)")]
    private static partial Regex RootId();
}

/// <summary>What a measured stretch of frames cost: CPU in percent of one core and the frame loop's totals before and after.</summary>
internal sealed record FrameFigures(double CpuPercent, JsonObject Before, JsonObject After)
{
    public double DrawnPerSecond => Delta("drawn_frames") / Elapsed;

    public double AllocatedPerFrame => Delta("allocation_frames") <= 0 ? double.NaN : Delta("allocated_bytes") / Delta("allocation_frames");

    /// <summary>A total per drawn frame.</summary>
    public double Stage(string name) => Delta("drawn_frames") <= 0 ? double.NaN : Delta(name) / Delta("drawn_frames");

    private double Elapsed => Delta("seconds");

    private double Delta(string name) => (After[name]?.GetValue<double>() ?? 0) - (Before[name]?.GetValue<double>() ?? 0);
}
