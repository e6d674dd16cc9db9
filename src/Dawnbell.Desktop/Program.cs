using Dawnbell.Alarm;
using Dawnbell.Desktop.Audio;
using Dawnbell.Desktop.Rendering;
using Dawnbell.DevTools;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Models.Preview;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Desktop;

internal static class Program
{
    private const int ExitUsage = 2;
    private const int ExitNoDisplay = 3;

    private static int Main(string[] args)
    {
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

        var folders = DataFolders.Resolve(options.DataDir);
        folders.Create();
        Log.OpenFile(options.LogFile ?? folders.LogFile);
        Log.Info($"Dawnbell starting; data folder {folders.Data}");

        // Alarms: one running program per data folder; --install-autostart and --quit act and end.
        if (options.InstallAutostart)
        {
            return InstanceStartup.InstallAutostart(folders, options.DataDir);
        }

        var socketPath = SingleInstance.SocketPath(folders.Data);
        if (options.Quit)
        {
            return InstanceStartup.QuitRunning(socketPath);
        }

        MessageBus? commands = null;
        using var instance = InstanceStartup.Claim(socketPath, options.Background, () => commands);
        if (instance is null)
        {
            return 0;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            const string message = "dawnbell: no display found (DISPLAY is not set). Dawnbell needs an X11 desktop session (or XWayland, or Xvfb).";
            Console.Error.WriteLine(message);
            Log.Error(message);
            return ExitNoDisplay;
        }

        AppSettings.Current = AppSettings.Load(folders.SettingsFile);
        using var store = new SqliteKeyValueStore(folders.StoreFile);
        SaveData.Store = store;
        SaveData.Clock = TimeProvider.System;

        SoftwareGl.LimitThreads();
        using var host = new DesktopHost(options.Background);
        var world = new World(host, TimeProvider.System);
        world.Services.Set<IKeyValueStore>(store);
        world.Services.Set(folders);
        world.Services.Set<IClipboard>(new RaylibClipboard());
        using var audio = RaylibAudioOutput.Open();
        AudioSystem.Install(world, audio, folders.Data);
        SoundController.Create(world);
        PuppixPreviewScreen.ModelPath = options.Model;
        if (options.Automation)
        {
            StartAutomation(world, host);
        }

        // Alarms: the alarm service, the receiver and the ringing screen; closing hides while alarms are active.
        AlarmSetup.Register();
        using var alarms = AlarmSetup.StartDesktopService(world, folders.Data);
        host.CloseRequested = () => AppLifetime.OnCloseRequested(host);
        host.KeepScreenOn = () => world.Services.TryGet<IActivityService>() is DesktopActivity { KeepScreenOn: true };
        commands = world.Messages;

        host.FirstFrameDrawn += () =>
        {
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame drawn {(DateTime.Now - started).TotalMilliseconds:0} ms after process start (scene {world.Scenes.ActiveScene})");
        };
        DawnbellApp.Start(world, options.Scene);
        host.Run(world);
        Log.Info("Dawnbell quit");
        Log.Close();
        return 0;
    }

    private static void StartAutomation(World world, DesktopHost host)
    {
        var stdout = Console.Out;
        var server = new AutomationServer(world, line =>
        {
            stdout.WriteLine(line);
            stdout.Flush();
        });
        host.BetweenFrames = server.Pump;
        host.ExtraInput = server.TakeInput;
        host.Busy = () => server.Busy;
        server.HostStats = host.Stats.Snapshot;
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                if (line.Trim().Length > 0)
                {
                    server.Enqueue(line);
                    host.Wake();
                }
            }

            Log.Info("Automation: standard input closed");
        })
        { IsBackground = true, Name = "automation-input" };
        reader.Start();
    }
}
