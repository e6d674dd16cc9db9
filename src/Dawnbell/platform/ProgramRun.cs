using System.ComponentModel;
using System.Diagnostics;

namespace Dawnbell.Platform;

/// <summary>What a program that ran said: its exit code and its two outputs.</summary>
public sealed record ProgramResult(int ExitCode, string Output, string Error);

/// <summary>Runs a program with an argument list, never through a shell, and waits for it within a time limit.</summary>
public static class ProgramRun
{
    /// <summary>
    /// The program's result; null when it could not be started, or did not end within <paramref name="timeout"/> or
    /// before <paramref name="cancel"/> (it is then killed). <paramref name="problem"/> says why when null.
    /// </summary>
    public static ProgramResult? Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, CancellationToken cancel, out string? problem)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                problem = "it did not start";
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
            var error = process.StandardError.ReadToEndAsync(CancellationToken.None);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(timeout);
            try
            {
                process.WaitForExitAsync(limit.Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                problem = cancel.IsCancellationRequested ? "it was cancelled" : $"it did not end within {timeout.TotalSeconds:0} s";
                return null;
            }

            problem = null;
            return new ProgramResult(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            problem = e.Message;
            return null;
        }
    }
}
