/*
 * Runs the program through the dotnet host with no display and checks the exit code and the text
 * of runs that end by themselves. Run starts the process and collects its result; the tests differ
 * only in their arguments.
 */
using System.Diagnostics;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public class CommandLineEndToEndTests
{
    private static (int Code, string Out, string Error) Run(string? display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(DawnbellProcess.ProgramPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The child inherits the test run's environment, so without this a null display would
        // still find the desktop's own.
        info.Environment.Remove("DISPLAY");
        info.Environment["XDG_RUNTIME_DIR"] = DawnbellProcess.RuntimeDir;
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(info)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        return (process.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExitsWithAnError()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-nodisplay-").FullName;
        var (code, _, error) = Run(null, "--data-dir", dataDir);
        Assert.Equal(3, code);
        Assert.Contains("no display found", error);
    }

    [Fact]
    public void HelpListsTheOptionsAndABadOptionIsAnError()
    {
        var (code, output, _) = Run(null, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir DIR", output);
        Assert.Contains("--automation", output);
        // Code 2 and not 3, although there is no display here either: options are judged first.
        var (badCode, _, badError) = Run(null, "--nonsense");
        Assert.Equal(2, badCode);
        Assert.Contains("unknown option", badError);
    }
}
