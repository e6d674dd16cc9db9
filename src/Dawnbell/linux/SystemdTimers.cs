using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// Notifications as systemd user timers: each becomes a transient timer ("systemd-run --user --on-calendar=...") that
/// starts the program with "--background --ring ID" at its instant, so an alarm rings even when the program was killed
/// or crashed. Units are named "dawnbell-{data folder tag}-{key}", so <see cref="deleteAll"/> stops exactly this data
/// folder's timers. Every command runs with an argument list on one worker thread, in order; where no systemd user
/// manager answers (checked once, when it is made) nothing is scheduled and one log line says so. Only a notification at offset 0 (the first voice of
/// a ring) becomes a timer: the later voices of that ring are played by the ringing screen itself.
/// </summary>
public sealed class SystemdTimers : ILocalNotifications, IDisposable
{
    public const string UnitPrefix = "dawnbell-";
    public const string RingOption = "--ring";

    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(10);

    private static readonly string[] PassedEnvironment =
        ["DISPLAY", "XAUTHORITY", "WAYLAND_DISPLAY", "DBUS_SESSION_BUS_ADDRESS", "XDG_RUNTIME_DIR", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "LANG", "LC_ALL"];

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private readonly string? systemdRun;
    private readonly string? systemctl;
    private readonly string unitStem;
    private readonly IReadOnlyList<string> program;
    private readonly List<string> setenv;
    private Task tail = Task.CompletedTask;
    private volatile bool wakeUpFromNotice;
    private volatile bool foregroundNotice;

    /// <param name="clock">Now, for the instants of the timers.</param>
    /// <param name="dataFolder">The data folder the timers belong to (it names them).</param>
    /// <param name="program">The program and its arguments before "--background --ring ID" (its data folder option, if any).</param>
    /// <param name="environment">The variables of the program's environment; the display, session bus and language ones are given to the started program.</param>
    /// <param name="startedForRing">The program was started by one of these timers ("--ring").</param>
    public SystemdTimers(TimeProvider clock, string dataFolder, IReadOnlyList<string> program, Func<string, string?> environment, bool startedForRing)
    {
        this.clock = clock;
        this.program = program;
        var searchPath = environment("PATH");
        systemdRun = Linux.CommandFilePicker.Find("systemd-run", searchPath);
        systemctl = Linux.CommandFilePicker.Find("systemctl", searchPath);
        unitStem = UnitPrefix + FolderTag(dataFolder) + "-";
        setenv = [.. PassedEnvironment.Where(n => environment(n) is { Length: > 0 }).Select(n => $"--setenv={n}={environment(n)}")];
        wakeUpFromNotice = startedForRing;
        Available = systemctl is not null && systemdRun is not null && Run(systemctl, ["--user", "show", "--property=Version"], quiet: true);
        Log.Info(Available
            ? "SystemdTimers - a systemd user manager answers: alarms are also registered as user timers, so they ring when Dawnbell is not running"
            : "SystemdTimers - no systemd user manager answers; alarms ring only while Dawnbell runs");
    }

    /// <summary>True when a systemd user manager answered at construction; otherwise every call does nothing.</summary>
    public bool Available { get; }

    /// <summary>Completes when every command asked for so far has run.</summary>
    public Task Idle
    {
        get
        {
            lock (gate)
            {
                return tail;
            }
        }
    }

    /// <summary>The eight hex digits that tell one data folder's units from another's.</summary>
    public static string FolderTag(string dataFolder) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..8];

    /// <summary>A key as part of a unit name: characters other than letters, digits, ':', '_' and '.' as "\xNN", as systemd-escape writes them.</summary>
    public static string EscapeKey(string key)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(key))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is ':' or '_' or '.')
            {
                escaped.Append(c);
            }
            else
            {
                escaped.Append(CultureInfo.InvariantCulture, $"\\x{b:x2}");
            }
        }

        return escaped.ToString();
    }

    /// <summary>The calendar event of an instant, in UTC so that no time zone or daylight-saving change moves it.</summary>
    public static string Calendar(DateTimeOffset instant) =>
        instant.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    public void addAlarm2(string key, int seconds, int offset, string title, string body, string fileName, string extension)
    {
        if (offset != 0)
        {
            return;
        }

        var separator = key.IndexOf('_', StringComparison.Ordinal);
        if (separator <= 0 || !int.TryParse(key.AsSpan(0, separator), NumberStyles.None, CultureInfo.InvariantCulture, out var alarmID))
        {
            Log.Warning($"SystemdTimers - \"{key}\" names no alarm; no timer");
            return;
        }

        var at = clock.GetUtcNow() + TimeSpan.FromSeconds(seconds);
        List<string> arguments =
        [
            "--user",
            "--unit=" + unitStem + EscapeKey(key),
            "--description=Dawnbell alarm " + alarmID.ToString(CultureInfo.InvariantCulture),
            "--on-calendar=" + Calendar(at),
            "--timer-property=AccuracySec=1s",
            "--collect",
            .. setenv,
            "--",
            .. program,
            AutostartEntry.BackgroundOption,
            RingOption,
            alarmID.ToString(CultureInfo.InvariantCulture),
        ];
        Enqueue(() => Run(systemdRun, arguments));
    }

    public void deleteAll() => Enqueue(() => Run(systemctl, ["--user", "stop", unitStem + "*.timer"]));

    public bool getWakeUpFromNotice() => wakeUpFromNotice;

    public void resetWakeUpFromNotice() => wakeUpFromNotice = false;

    public bool getForegroundNotice() => foregroundNotice;

    public void resetForegroundNotice() => foregroundNotice = false;

    /// <summary>A timer of this data folder fired while the program runs (its ring was handed over).</summary>
    public void NoticeArrived() => foregroundNotice = true;

    /// <summary>Waits a little for the commands still queued (a save just before quitting).</summary>
    public void Dispose() => Idle.Wait(CommandTimeout);

    private void Enqueue(Action command)
    {
        if (!Available)
        {
            return;
        }

        lock (gate)
        {
            tail = tail.ContinueWith(_ => command(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    // True when the command ran and exited with 0; a failure is logged unless quiet.
    private static bool Run(string? executable, IReadOnlyList<string> arguments, bool quiet = false)
    {
        if (executable is null)
        {
            return false;
        }

        var result = ProgramRun.Run(executable, arguments, CommandTimeout, CancellationToken.None, out var problem);
        if (result is null)
        {
            if (!quiet)
            {
                Log.Warning($"SystemdTimers - {Path.GetFileName(executable)}: {problem}");
            }

            return false;
        }

        if (result.ExitCode != 0 && !quiet)
        {
            Log.Warning($"SystemdTimers - {Path.GetFileName(executable)} {string.Join(' ', arguments.Take(2))} failed ({result.ExitCode}): {result.Error.Trim()}");
        }

        return result.ExitCode == 0;
    }
}
