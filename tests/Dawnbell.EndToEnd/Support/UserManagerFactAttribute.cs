using System.Diagnostics;

namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// A test that needs a systemd user manager of the test's own session (and a window): skipped, with the reason, where
/// "systemctl --user" gets no answer.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UserManagerFactAttribute : FactAttribute
{
    public UserManagerFactAttribute() => Skip = Problem() is { } problem
        ? $"No systemd user manager answers here ({problem}); the ring of a killed Dawnbell's timer is not tried."
        : DisplayFactAttribute.SkipReason;

    /// <summary>Runs systemctl with an argument list; its exit code and what it wrote.</summary>
    public static (int Code, string Output) Systemctl(params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("systemctl", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static string? Problem()
    {
        try
        {
            var (code, output) = Systemctl("--user", "show", "--property=Version");
            return code == 0 ? null : output.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
