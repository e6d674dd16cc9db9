using Dawnbell.Linux;

namespace Dawnbell.Tests.Alarm;

/// <summary>
/// Fake "systemd-run" and "systemctl" in a folder of the test's own, which record every argument list they get; the
/// timers see only that folder as their PATH. An <c>answers</c> of false makes systemctl fail as it does without a
/// user manager.
/// </summary>
public sealed class SystemdFixture : IDisposable
{
    public const string Program = "/opt/dawnbell/dawnbell";

    private readonly string log;

    public SystemdFixture(bool answers = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "dawnbell-systemd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        log = Path.Combine(Folder, "calls");
        foreach (var name in new[] { "systemd-run", "systemctl" })
        {
            var script = Path.Combine(Folder, name);
            var exit = name == "systemctl" && !answers ? "exit 1" : "exit 0";
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$0\" \"$@\"; do printf '%s\\037' \"$a\" >> '{log}'; done\nprintf '\\n' >> '{log}'\n{exit}\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    public string Folder { get; }

    /// <summary>The environment the timers are made with: this folder as PATH, and a display to pass on.</summary>
    public string? Environment(string name) => name switch
    {
        "PATH" => Folder,
        "DISPLAY" => ":57",
        _ => null,
    };

    public SystemdTimers Timers(TimeProvider clock, string dataFolder, IReadOnlyList<string>? program = null, bool startedForRing = false) =>
        new(clock, dataFolder, program ?? [Program], Environment, startedForRing);

    /// <summary>Every call so far after the commands queued have run: the program's name, then its arguments.</summary>
    public List<string[]> Calls(SystemdTimers timers)
    {
        Assert.True(timers.Idle.Wait(TimeSpan.FromSeconds(20)), "the timer commands did not finish");
        if (!File.Exists(log))
        {
            return [];
        }

        return [.. File.ReadAllLines(log).Where(l => l.Length > 0).Select(l =>
        {
            var parts = l.Split('\u001f')[..^1];
            parts[0] = Path.GetFileName(parts[0]);
            return parts;
        })];
    }

    /// <summary>The calls after the availability check.</summary>
    public List<string[]> Commands(SystemdTimers timers) => [.. Calls(timers).Skip(1)];

    /// <summary>The timers started: (unit, calendar, command after "--").</summary>
    public List<(string Unit, string Calendar, string[] Command)> TimersStarted(SystemdTimers timers) =>
        [.. Commands(timers).Where(c => c[0] == "systemd-run").Select(c => (
            Value(c, "--unit="),
            Value(c, "--on-calendar="),
            c[(Array.IndexOf(c, "--") + 1)..]))];

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static string Value(string[] call, string option) => call.Single(a => a.StartsWith(option, StringComparison.Ordinal))[option.Length..];
}
