/*
 * Builds and runs the desktop program. Main handles the command lines that end at once, claims the
 * data folder for this instance, opens the window, fills the world with its services and stays in
 * the host's frame loop until that ends. Slow work (settings and store, timers, audio device) runs
 * in tasks, each awaited where its result is first needed. The `using` locals are disposed in
 * reverse order when Main returns, so a service is declared after the ones it relies on.
 * InstallCapture and StartAutomation add to the same world and host before the loop starts.
 */
using Dawnbell.Alarm;
using Dawnbell.Desktop.Audio;
using Dawnbell.Desktop.Rendering;
using Dawnbell.DevTools;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;
using Dawnbell.Storage;

// The composition root is the one place that takes the system's clock and reads the environment.
#pragma warning disable RS0030

namespace Dawnbell.Desktop;

internal static class Program
{
    /// <summary>
    /// Returned both for arguments that do not parse and for a path that PathProblem rejects.
    /// </summary>
    private const int ExitUsage = 2;
    private const int ExitNoDisplay = 3;

    private static int Main(string[] args)
    {
        NativeHeap.LimitArenas();
        var options = CommandLineOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"dawnbell: {error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        // Checked before any folder is made or the log is opened, so a bad path is reported on the
        // console alone.
        if (PathProblem(options) is { } pathProblem)
        {
            Console.Error.WriteLine($"dawnbell: {pathProblem}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return ExitUsage;
        }

        // The composition root: every service is built here once and handed to the world.
        var clock = TimeProvider.System;
        // Problems are collected first and logged later, because the log's default place is known
        // only once the folders are resolved.
        var folderProblems = new List<string>();
        var folders = DataFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable).Create(folderProblems);
        Log.OpenFile(options.LogFile ?? folders.LogFile, clock);
        Log.Info($"Dawnbell starting; data folder {folders.Data}");
        foreach (var problem in folderProblems)
        {
            Log.Error(problem);
        }

        // The folders are searched for what unfinished writes left on a worker: nothing the start needs waits for it.
        _ = Task.Run(() =>
        {
            // The pattern matches a positive count only, so a start that removed nothing logs
            // nothing.
            if (AtomicFile.RemoveLeftovers([folders.Data, folders.Cache], clock) is > 0 and var leftovers)
            {
                Log.Info($"Removed {leftovers} temporary file(s) left by unfinished writes");
            }
        });

        // Alarms: one running program per data folder; --install-autostart and --quit act and end.
        if (options.InstallAutostart)
        {
            // Returns ahead of Claim and the display check, so this run takes no instance and
            // needs no display. It loads the settings itself, as the reading task has not been
            // started yet.
            return InstanceStartup.InstallAutostart(AutostartEntry.Folder(Environment.GetEnvironmentVariable), folders, options.DataDir, AppSettings.Load(folders.SettingsFile).StartAtLogin);
        }

        var instancePaths = InstanceStartup.Locate(folders.Data, Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));
        if (options.Quit)
        {
            return InstanceStartup.QuitRunning(instancePaths);
        }

        // The lambda given to Claim captures this variable, not its value: called during the start
        // it yields null, and after `commands = world` it yields the world.
        World? commands = null;
        // False ends this run with success, before the store or a window is opened.
        if (!InstanceStartup.Claim(instancePaths, options.Background, options.Ring, () => commands, out var claimed))
        {
            return 0;
        }

        // The first `using` local is disposed last, so the claim on the data folder is held until
        // the store, the audio and the alarms have been closed. The early return below releases it
        // too.
        using var instance = claimed;
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } noDisplay)
        {
            Log.Error(noDisplay);
            return ExitNoDisplay;
        }

        // What the window does not need is read on workers while it opens: the settings, the store and the system's timers.
        var reading = Task.Run(() => (Settings: AppSettings.Load(folders.SettingsFile), Store: new SqliteKeyValueStore(folders.StoreFile, clock)));
        var probing = Task.Run(() => new SystemdTimers(clock, folders.Data, InstanceStartup.OwnCommand(folders, options.DataDir), Environment.GetEnvironmentVariable, options.Ring is not null));
        SoftwareGl.LimitThreads(Environment.GetEnvironmentVariable);
        // The desktop's scale and work area are read here once; the window opens to fit them.
        var screen = DesktopScreen.Read();
        var scale = Screens.InterfaceScale.FromDesktop(Environment.GetEnvironmentVariable("GDK_SCALE"), screen?.Resources);
        // If the screen could not be read, the window takes the fixed size from WindowFit.
        var size = screen is { } s ? Screens.WindowFit.Choose(s.WorkWidth, s.WorkHeight, scale) : (Screens.WindowFit.Width, Screens.WindowFit.Height);
        Log.Info($"Window {size.Item1} x {size.Item2} (work area {screen?.WorkWidth} x {screen?.WorkHeight}, interface scale {scale.Value:0.##})");
        using var host = new DesktopHost(options.Background, size, Environment.GetEnvironmentVariable(RenderPlan.CharacterScaleVariable));
        var world = new World(host, clock);

        // The sound device opens on a worker while the services are built.
        var opening = Task.Run(RaylibAudioOutput.Open);
        // Blocks until the worker is done. A failure is rethrown as itself, not wrapped in an
        // AggregateException, and ends the start here.
        var (settings, opened) = reading.GetAwaiter().GetResult();
        // Declared ahead of the services that use the store, so it is disposed after them.
        using var store = opened;

        // The program's one HTTP client; every request sets its own time limit.
        using var http = HttpGet.NewClient();
        AppComposition.Install(world, store, settings, DesktopLocale.FromEnvironment(Environment.GetEnvironmentVariable), http, new XdgOpenBrowser(), folders, background: new ThreadPoolWork());
        world.Services.Set(scale);
        var texts = LocalizationMain.Of(world);
        // Select is lazy: each text is looked up only as ReadFontAhead walks the sequence.
        host.ReadFontAhead(texts.Keys.Select(texts.GetValue));
        world.Services.Set<Dawnbell.Speech.ISpeechSynthesiser>(new Dawnbell.Speech.CommandSynthesiser(folders.Cache, Dawnbell.Speech.CommandSynthesiser.Tools.Find(Environment.GetEnvironmentVariable("PATH"))));
        world.Services.Set<IClipboard>(new RaylibClipboard());
        host.FilesDropped = paths => Models.PackageList.OnFilesDropped(world, paths);
        using var notifications = new DesktopNotifications(world.Messages);
        world.Services.Set<IRingNotifications>(notifications);
        using var audio = opening.GetAwaiter().GetResult();
        AudioSystem.Install(world, audio, folders.Data);
        SoundController.Create(world);
        InstallCapture(world, host);
        // An automated run gets its own file picker in place of one chosen from the desktop
        // session.
        if (options.Automation)
        {
            world.Services.Set<IFilePicker>(new AutomationFilePicker());
            StartAutomation(world, host);
        }
        else
        {
            world.Services.Set(FilePickers.Choose(world, world.Schedule, Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")));
        }

        // Alarms: the alarm service, the receiver and the ringing screen; closing hides while alarms are active.
        var app = AlarmSetup.Register(new DawnbellApp { ModelPath = options.Model, PreviewPose = Environment.GetEnvironmentVariable(Models.Preview.PuppixPreviewScreen.PoseVariable) });
        var loginStart = new LoginStart(AutostartEntry.Folder(Environment.GetEnvironmentVariable), InstanceStartup.OwnCommand(folders, options.DataDir), settings.StartAtLogin, store);
        loginStart.Apply();
        world.Services.Set(loginStart);
        using var timers = probing.GetAwaiter().GetResult();
        world.Services.Set(timers);
        // When the timers are not available the alarm service is given null in their place.
        using var alarms = AlarmSetup.StartDesktopService(world, folders.Data, timers.Available ? timers : null);
        // Only the system bus has a fallback address; the session bus users above and below are
        // handed null when their variable is unset. Timers are asked for Idle at each call, not
        // once here.
        using var sleep = new SleepInhibitor(Environment.GetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS") ?? "unix:path=/run/dbus/system_bus_socket", world, new SleepAndResume(world, alarms), () => timers.Idle);
        using var tray = new StatusNotifierTray(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), world, Assets.PathOf("ui/logo_dawnbell.png"));
        host.CloseRequested = () => AppLifetime.OnCloseRequested(world);
        // Evaluated each time the host asks. A missing activity service, or one of another type,
        // gives false.
        host.KeepScreenOn = () => world.Services.TryGet<IActivityService>() is DesktopActivity { KeepScreenOn: true };
        // Set after the services and host hooks are in place, so an instance command that gets a
        // world gets one that is fully built.
        commands = world;

        // Attached before host.Run, or the first frame could pass without it.
        host.FirstFrameDrawn += () =>
        {
            // StartTime is local time, so it is compared with the clock's local time: a start at
            // 10:00:00.000 and a frame at 10:00:00.850 log 850 ms.
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame drawn {(clock.GetLocalNow().DateTime - started).TotalMilliseconds:0} ms after process start (scene {world.Scenes.ActiveScene})");
            // Nothing waits for this task. TaskScheduler.Default puts Trim on a pool thread, so
            // the frame loop's thread does not have to run it.
            _ = Task.Delay(NativeHeap.SettleAfterFirstFrame).ContinueWith(_ => NativeHeap.Trim(), TaskScheduler.Default);
        };
        app.Start(world, options.Scene);
        host.Run(world);
        // Runs before the return, while the store and the other `using` locals are still open.
        Stage.HomeStage.SaveOnQuit(world);
        Log.Info("Dawnbell quit");
        Log.Close();
        return 0;
    }

    /// <summary>Recording the character: the offscreen frames, ffmpeg, the videos folder and the desktop background.</summary>
    private static void InstallCapture(World world, DesktopHost host)
    {
        world.Services.Set(host.Grabber);
        world.Services.Set<Capture.IVideoEncoder>(Capture.FfmpegEncoder.Find(Environment.GetEnvironmentVariable("PATH")));
        world.Services.Set(Capture.VideoFolder.Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
        // RunProcessAsync is passed as a delegate, so the wallpaper code starts its processes
        // through what it is given here.
        world.Services.Set<Capture.IWallpaper>(new Capture.DesktopWallpaper(
            Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP"), Capture.DesktopWallpaper.RunProcessAsync));
    }

    /// <summary>
    /// Null when both paths are acceptable or not given. The data folder is checked first, and a
    /// problem there hides one with the log file.
    /// </summary>
    private static string? PathProblem(CommandLineOptions options) =>
        (options.DataDir is { } data ? DataFolders.PathProblem("--data-dir", data, folder: true) : null)
        ?? (options.LogFile is { } log ? DataFolders.PathProblem("--log-file", log, folder: false) : null);

    /// <summary>
    /// Connects standard input and output to an AutomationServer. The reader thread only queues
    /// lines; the host handles them by calling Pump through BetweenFrames, so commands do not run
    /// on the reader thread.
    /// </summary>
    private static void StartAutomation(World world, DesktopHost host)
    {
        var stdout = Console.Out;
        var server = new AutomationServer(world, line =>
        {
            stdout.WriteLine(line);
            // Flushed after each line, so a program reading from a pipe gets every answer without
            // waiting for a buffer to fill.
            stdout.Flush();
        });
        host.BetweenFrames = server.Pump;
        host.ExtraInput = server.TakeInput;
        host.Busy = () => server.Busy;
        server.HostStats = host.Stats.Snapshot;
        var reader = new Thread(() =>
        {
            // ReadLine gives null at the end of input; the thread then ends while the program runs
            // on.
            while (Console.In.ReadLine() is { } line)
            {
                if (line.Trim().Length > 0)
                {
                    server.Enqueue(line);
                    // Comes after Enqueue, so the woken loop finds the line already queued and
                    // need not sleep out its timeout first.
                    host.Wake();
                }
            }

            Log.Info("Automation: standard input closed");
        })
        { IsBackground = true, Name = "automation-input" };
        // Started once the hooks are set. As a background thread it cannot keep the process alive
        // while blocked in ReadLine.
        reader.Start();
    }
}
