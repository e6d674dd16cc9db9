using System.Globalization;
using Dawnbell.Testing;

namespace Dawnbell.Bench;

/// <summary>
/// Starts the real program and prints, one figure a line as "name: value unit" (and its goal, where it has one): the time
/// to the first drawn frame (the program's own start and the home screen opened directly), the renderer and how it draws
/// the character, the idling character's updates a second, the resident memory on the home screen; the CPU of the whole process (every thread, the software rasteriser's included) with the idling character at 540 x 960
/// and at 1080 x 1920, with the window unfocused, fully covered and hidden, on a still screen and in sleep mode; the character's frame rate; the bytes
/// the frame loop allocates per frame; and what one drawn frame spends in each stage of the loop. Each CPU figure is the
/// median of several measurements, with their spread (largest minus smallest) on a "_spread" line: the machine may be
/// shared, so CPU time of the program is measured, never wall-clock throughput. Last, the time from an alarm's due
/// second to the ringing screen's first frame, rung from the hidden window, the import of a 50 MB character package, and
/// the wall-clock time a 1080 x 1920 take needs per recorded second (drawn offscreen and encoded by ffmpeg). The idling
/// character is measured once more with the full picture (the character at the window's resolution), in the same run.
/// </summary>
internal static class Program
{
    private const string HomeScene = "HomeScene";

    /// <summary>Shows the idling character as the home screen does, for as long as the home screen has none.</summary>
    private const string IdleCharacterScene = "IdleCharacter";

    /// <summary>A still screen, when the home screen moves.</summary>
    private const string StaticScene = "HelpScene";

    /// <summary>The bedside screen: a dim clock and the character asleep, breathing.</summary>
    private const string SleepScene = "OyasumiMode";
    private const int Runs = 3;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);

    /// <summary>A still screen runs few frames: its code is compiled again, optimised, only after about half a minute.</summary>
    private static readonly TimeSpan SettleStill = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(6);

    /// <summary>A window that draws nothing costs a few clock ticks (10 ms each) a second: measured longer.</summary>
    private static readonly TimeSpan MeasureQuiet = TimeSpan.FromSeconds(20);

    /// <summary>Each unfocused measurement covers this long from the moment the window loses the focus.</summary>
    private static readonly TimeSpan Unfocused = TimeSpan.FromSeconds(30);

    /// <summary>The character at the window's own resolution, as on a GPU.</summary>
    private static readonly Dictionary<string, string> FullPicture = new() { ["DAWNBELL_CHARACTER_SCALE"] = "1" };

    private static int Main(string[] args)
    {
        using var display = DisplayServer.Start();
        if (args.Contains("--start"))
        {
            // Further arguments NAME=VALUE are the program's environment, for trying a setting; a folder is the program to start.
            MeasureStart(display, EnvironmentOf(args), args.FirstOrDefault(Directory.Exists));
            return 0;
        }

        if (args.Contains("--idle"))
        {
            MeasureIdle(display, EnvironmentOf(args), args.FirstOrDefault(Directory.Exists));
            return 0;
        }

        if (args.Contains("--character"))
        {
            // Settings groups split by "/" are measured in turn, in the same run, to compare them.
            var groups = string.Join(' ', args).Split('/');
            for (var round = 0; round < (groups.Length > 1 ? Runs : 1); round++)
            {
                foreach (var group in groups)
                {
                    var settings = EnvironmentOf(group.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                    Console.WriteLine($"settings: {string.Join(' ', settings.Select(s => $"{s.Key}={s.Value}"))}");
                    MeasureCharacter(display, settings);
                }
            }

            return 0;
        }

        using (var start = AppUnderTest.Start(display, null))
        {
            Print("first_frame_ms", start.FirstFrameMilliseconds(), "ms", "0", "at most 400 ms");
        }

        bool homeMoves;
        using (var home = AppUnderTest.Start(display, HomeScene))
        {
            Print("first_home_frame_ms", home.FirstFrameMilliseconds(), "ms", "0", "at most 400 ms");
            home.Focus();
            homeMoves = home.AsksForFrames();
            Console.WriteLine($"renderer: {(home.HostFigure("software_renderer") > 0 ? "software" : "GPU")}");
            Print("character_target_scale", home.HostFigure("character_target_scale"), string.Empty, "0.##");
            home.Wait(Settle);

            // After the greeting: its motion runs at the full rate.
            Print("idle_updates_per_second", home.FrameRateAsked(), "/s", "0");
            Print("home_rss_mb", home.ResidentMegabytes(), "MB", "0", "at most 150 MB");
            Print("home_private_mb", home.PrivateMegabytes(), "MB", "0");
        }

        // Once the home screen shows the character, it is what is measured.
        var characterScene = homeMoves ? HomeScene : IdleCharacterScene;
        Console.WriteLine($"character_scene: {characterScene}");
        using (var still = AppUnderTest.Start(display, homeMoves ? StaticScene : HomeScene))
        {
            MeasureStillAndHidden(still);
            Print("ring_latency_ms", still.RingLatency(), "ms", "0");
        }

        using (var sleep = AppUnderTest.Start(display, SleepScene))
        {
            sleep.Focus();
            sleep.Wait(SettleStill);
            var nights = Repeat(() => sleep.Frames(Measure));
            PrintCpu("sleep_mode_cpu_percent", [.. nights.Select(f => f.CpuPercent)], "at most 2 %");
            Print("sleep_mode_fps", Median(nights.Select(f => f.DrawnPerSecond)), "fps");
            Print("sleep_mode_damaged_pixels_per_frame", Median(nights.Select(f => f.Stage("damaged_pixels"))), "px", "0");
        }

        using var app = AppUnderTest.Start(display, characterScene);
        app.Focus();
        app.Wait(Settle);
        var frames = Repeat(() => app.Frames(Measure));
        PrintCharacter(frames);
        Print("update_us", Median(frames.Select(f => f.Stage("update_us"))), "us");
        Print("record_us", Median(frames.Select(f => f.Stage("record_us"))), "us");
        Print("damaged_pixels_per_frame", Median(frames.Select(f => f.Stage("damaged_pixels"))), "px", "0");

        var unfocused = Repeat(() =>
        {
            app.Focus();
            app.Wait(Settle);
            app.Unfocus();
            return app.Frames(Unfocused);
        });
        PrintCpu("unfocused_cpu_percent", [.. unfocused.Select(f => f.CpuPercent)], "at most 5 %");
        Print("unfocused_fps", Median(unfocused.Select(f => f.DrawnPerSecond)), "fps");

        app.Focus();
        app.Wait(Settle);
        MeasureCovered(display, app);

        app.Focus();
        app.Resize(1080, 1920);
        app.Wait(Settle);
        var large = Repeat(() => app.Frames(Measure));
        PrintLargeCharacter(large);
        Print("draw_submit_us_1080", Median(large.Select(f => f.Stage("draw_submit_us"))), "us");
        Print("present_us_1080", Median(large.Select(f => f.Stage("present_us"))), "us");

        var (importSeconds, importFps) = app.ImportLargePackage();
        Print("import_50mb_package_seconds", importSeconds, "s", "0.00");
        Print("import_50mb_package_fps", importFps, "fps");

        app.Dispose();
        using (var full = AppUnderTest.Start(display, characterScene, FullPicture))
        {
            full.Focus();
            full.Wait(Settle);
            var whole = Repeat(() => full.Frames(Measure));
            PrintCpu("home_character_cpu_percent_full_picture", [.. whole.Select(f => f.CpuPercent)]);
            Print("home_character_fps_full_picture", Median(whole.Select(f => f.DrawnPerSecond)), "fps");
            Print("home_character_cpu_share_of_full_picture", Median(frames.Select(f => f.CpuPercent)) / Median(whole.Select(f => f.CpuPercent)), string.Empty, "0.00");
        }

        using var capture = AppUnderTest.Start(display, "LiveWallPaper&LivePhoto");
        capture.Wait(Settle);
        Print("capture_seconds_per_second", capture.CaptureSecondsPerSecond(), "s", "0.00");
        return 0;
    }

    /// <summary>The arguments NAME=VALUE, as the program's environment.</summary>
    private static Dictionary<string, string> EnvironmentOf(string[] args) =>
        args.Where(a => a.Contains('=', StringComparison.Ordinal)).Select(a => a.Split('=', 2)).ToDictionary(a => a[0], a => a[1]);

    /// <summary>
    /// Only the windows that draw nothing: the still screen, the same hidden, and the idling character's window fully
    /// covered (each the median of several measurements, with its spread).
    /// </summary>
    private static void MeasureIdle(DisplayServer display, Dictionary<string, string> environment, string? programFolder)
    {
        bool homeMoves;
        using (var home = AppUnderTest.Start(display, HomeScene, environment, programFolder))
        {
            homeMoves = home.AsksForFrames();
        }

        using (var still = AppUnderTest.Start(display, homeMoves ? StaticScene : HomeScene, environment, programFolder))
        {
            MeasureStillAndHidden(still);
        }

        // Settled as long as a still screen: in the whole benchmark the window has run for minutes by then.
        using var app = AppUnderTest.Start(display, homeMoves ? HomeScene : IdleCharacterScene, environment, programFolder);
        app.Focus();
        app.Wait(SettleStill);
        MeasureCovered(display, app);
    }

    /// <summary>A still screen after its settling time, then the same window hidden.</summary>
    private static void MeasureStillAndHidden(AppUnderTest still)
    {
        still.Wait(SettleStill);
        PrintCpu("still_cpu_percent", Repeat(() => still.Cpu(MeasureQuiet)), "at most 0.5 %");
        still.Send("""{"cmd":"window","visible":false}""");
        still.Wait(TimeSpan.FromSeconds(1));
        PrintCpu("hidden_cpu_percent", Repeat(() => still.Cpu(MeasureQuiet)), "at most 0.3 %");
    }

    /// <summary>The idling character's window, focused and fully covered by another window; X says so only where no compositing manager runs.</summary>
    private static void MeasureCovered(DisplayServer display, AppUnderTest app)
    {
        try
        {
            using var cover = CoveringWindow.Over(display.Name, "Dawnbell");
            app.Wait(TimeSpan.FromSeconds(1));
            var covered = Repeat(() => app.Frames(MeasureQuiet));
            PrintCpu("covered_cpu_percent", [.. covered.Select(f => f.CpuPercent)], "at most 0.3 %");
            Print("covered_fps", Median(covered.Select(f => f.DrawnPerSecond)), "fps");
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"covered_cpu_percent: n/a ({e.Message})");
        }
    }

    /// <summary>Only the idling character, at 540 x 960 and at 1080 x 1920, focused (to try a setting quickly).</summary>
    private static void MeasureCharacter(DisplayServer display, Dictionary<string, string> environment)
    {
        var app = AppUnderTest.Start(display, HomeScene, environment);
        app.Focus();
        if (!app.AsksForFrames())
        {
            app.Dispose();
            app = AppUnderTest.Start(display, IdleCharacterScene, environment);
            app.Focus();
        }

        using (app)
        {
            app.Wait(Settle);
            PrintCharacter(Repeat(() => app.Frames(Measure)));
            app.Resize(1080, 1920);
            app.Wait(Settle);
            PrintLargeCharacter(Repeat(() => app.Frames(Measure)));
        }
    }

    /// <summary>The idling character's figures at 540 x 960.</summary>
    private static void PrintCharacter(FrameFigures[] frames)
    {
        PrintCpu("home_character_cpu_percent", [.. frames.Select(f => f.CpuPercent)], "at most 15 %");
        Print("home_character_fps", Median(frames.Select(f => f.DrawnPerSecond)), "fps");
        Print("frame_allocated_bytes", Median(frames.Select(f => f.AllocatedPerFrame)), "B", "0");
        Print("draw_submit_us", Median(frames.Select(f => f.Stage("draw_submit_us"))), "us");
        Print("present_us", Median(frames.Select(f => f.Stage("present_us"))), "us");
    }

    /// <summary>The idling character's figures at 1080 x 1920.</summary>
    private static void PrintLargeCharacter(FrameFigures[] large)
    {
        PrintCpu("home_character_cpu_percent_1080", [.. large.Select(f => f.CpuPercent)], "at most 45 %");
        Print("home_character_fps_1080", Median(large.Select(f => f.DrawnPerSecond)), "fps", goal: "at least 25 fps while it moves at the full rate");
    }

    /// <summary>Start-up and memory only, as the range of several starts (one start varies by more than a change).</summary>
    private static void MeasureStart(DisplayServer display, Dictionary<string, string> environment, string? programFolder)
    {
        var starts = Repeat(() =>
        {
            using var start = AppUnderTest.Start(display, null, environment, programFolder);
            return start.FirstFrameMilliseconds();
        });
        var homes = Repeat(() =>
        {
            using var home = AppUnderTest.Start(display, HomeScene, environment, programFolder);
            home.Focus();
            home.Wait(Settle + TimeSpan.FromSeconds(2));
            return (Frame: home.FirstFrameMilliseconds(), Rss: home.ResidentMegabytes(), Private: home.PrivateMegabytes());
        });
        PrintRange("first_frame_ms", starts, "ms", "at most 400 ms");
        PrintRange("first_home_frame_ms", [.. homes.Select(h => h.Frame)], "ms", "at most 400 ms");
        PrintRange("home_rss_mb", [.. homes.Select(h => h.Rss)], "MB", "at most 150 MB");
        PrintRange("home_private_mb", [.. homes.Select(h => h.Private)], "MB");
    }

    private static void PrintRange(string name, double[] runs, string unit, string? goal = null) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {runs.Min():0}-{runs.Max():0} {unit}{(goal is null ? string.Empty : $" (goal: {goal})")}"));

    private static T[] Repeat<T>(Func<T> measure) => [.. Enumerable.Range(0, Runs).Select(_ => measure())];

    private static void PrintCpu(string name, double[] runs, string? goal = null)
    {
        Print(name, Median(runs), "%", goal: goal);
        Print(name + "_spread", runs.Max() - runs.Min(), "%");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static void Print(string name, double value, string unit, string format = "0.0", string? goal = null) =>
        Console.WriteLine($"{name}: {(double.IsNaN(value) ? "n/a" : value.ToString(format, CultureInfo.InvariantCulture))} {unit}{(goal is null ? string.Empty : $" (goal: {goal})")}".Replace("  ", " ", StringComparison.Ordinal));
}
