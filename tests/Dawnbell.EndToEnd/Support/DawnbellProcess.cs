using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// The real program in a real window on the test display, driven through its automation protocol
/// (one JSON command per line on standard input, one JSON answer per line on standard output). When it is disposed,
/// an error line in the program's log that the test did not declare with <see cref="ExpectError"/> fails the test.
/// </summary>
public sealed class DawnbellProcess : IDisposable
{
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly List<string> expectedErrors = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> errorOutput = new();

    private DawnbellProcess(Process process, string dataDir)
    {
        this.process = process;
        DataDir = dataDir;
    }

    public string DataDir { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>The lines the program wrote to standard error so far.</summary>
    public IReadOnlyList<string> StandardErrorLines => [.. errorOutput];

    /// <summary>
    /// The programs' $XDG_RUNTIME_DIR, where their single-instance sockets live: a private folder of the test run's
    /// own, never the user's session's.
    /// </summary>
    public static string RuntimeDir { get; } = Directory.CreateTempSubdirectory("dawnbell-e2e-run-").FullName;

    /// <summary>The single-instance socket of the program running for <paramref name="dataDir"/>.</summary>
    public static string SocketPath(string dataDir) =>
        Dawnbell.Linux.InstancePaths.Locate(dataDir, RuntimeDir, Path.GetTempPath(), out _)!.Socket;

    /// <summary>Path of the program built beside the tests.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "dawnbell.dll");

    /// <summary>Starts the program with --automation on the test display and its own (or the given) data folder.</summary>
    public static DawnbellProcess Start(string? dataDir = null, params string[] extraArgs) =>
        StartWithEnvironment(new Dictionary<string, string>(), dataDir, extraArgs);

    /// <summary>As <see cref="Start"/>, with further environment variables for the program.</summary>
    public static DawnbellProcess StartWithEnvironment(IReadOnlyDictionary<string, string> environment, string? dataDir = null, params string[] extraArgs)
    {
        dataDir ??= Directory.CreateTempSubdirectory("dawnbell-e2e-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ProgramPath, "--automation", "--data-dir", dataDir }.Concat(extraArgs))
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = XvfbDisplay.Name;
        info.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;

        // Never the user's autostart folder (saving an alarm installs the login start entry there).
        info.Environment["XDG_CONFIG_HOME"] = Directory.CreateTempSubdirectory("dawnbell-e2e-config-").FullName;

        // The interface language of a first run follows the locale: English unless a test asks for another.
        info.Environment["LANG"] = "en_US.UTF-8";
        info.Environment["LC_ALL"] = string.Empty;
        info.Environment["LC_MESSAGES"] = string.Empty;

        // Never the desktop's buses (nor through the session bus the user's systemd manager): a test that needs a bus gives its own private one.
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(dataDir, "no-session-bus");
        info.Environment["DBUS_SYSTEM_BUS_ADDRESS"] = "unix:path=" + Path.Combine(dataDir, "no-system-bus");

        // Never the user's videos folder or desktop background.
        info.Environment["XDG_VIDEOS_DIR"] = Path.Combine(dataDir, "Videos");
        info.Environment["XDG_CURRENT_DESKTOP"] = string.Empty;
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        var process = Process.Start(info)!;
        var started = new DawnbellProcess(process, dataDir);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                started.errorOutput.Enqueue(e.Data);
                Console.Error.WriteLine($"[dawnbell] {e.Data}");
            }
        };
        process.BeginErrorReadLine();
        return started;
    }

    /// <summary>Sends a command and returns its answer; fails the test on a timeout or a closed program.</summary>
    public JsonObject Send(JsonObject command) => SendLine(command.ToJsonString());

    /// <summary>Sends one line as it is (which need not be a well-formed command) and returns its answer.</summary>
    public JsonObject SendLine(string commandLine)
    {
        process.StandardInput.WriteLine(commandLine);
        process.StandardInput.Flush();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(AnswerTimeout))
        {
            throw new TimeoutException($"no answer to {commandLine} within {AnswerTimeout}");
        }

        var line = read.Result ?? throw new InvalidOperationException($"the program closed its output; log:\n{LogTail()}");
        return JsonNode.Parse(line)!.AsObject();
    }

    public JsonObject Send(string cmd, params (string Key, JsonNode? Value)[] args)
    {
        var command = new JsonObject { ["cmd"] = cmd };
        foreach (var (k, v) in args)
        {
            command[k] = v;
        }

        return Send(command);
    }

    public string Scene() => Send("scene")["scene"]!.GetValue<string>();

    /// <summary>Waits in program time until the scene is <paramref name="name"/>; false after <paramref name="maxSeconds"/>.</summary>
    public bool WaitForScene(string name, double maxSeconds = 20)
    {
        for (double t = 0; t < maxSeconds; t += 0.25)
        {
            if (Scene() == name)
            {
                return true;
            }

            Send("wait", ("seconds", 0.25));
        }

        return Scene() == name;
    }

    /// <summary>The node at a path in the UI tree dump, or null.</summary>
    public JsonObject? FindNode(string path)
    {
        var tree = Send("tree")["tree"]!.AsArray();
        return Find(tree, path);
    }

    /// <summary>
    /// Closes the home screen's first-visit tutorial, which covers the screen, once it has opened (it opens after the home
    /// fade-in, later on a busy machine); gives up after about 8 s without one.
    /// </summary>
    public void SkipTutorial()
    {
        string[] tutorials = ["Canvas/Tutorial", "Canvas/EnglishTutorial"];
        for (var i = 0; i < 40; i++)
        {
            if (tutorials.FirstOrDefault(t => FindNode(t)?["active"]?.GetValue<bool>() == true) is { } shown)
            {
                Tap(shown + "/Card/Skip");
                for (var j = 0; j < 16 && FindNode(shown)?["active"]?.GetValue<bool>() == true; j++)
                {
                    Send("wait", ("seconds", 0.2));
                }

                Send("wait", ("seconds", 0.5));
                return;
            }

            Send("wait", ("seconds", 0.2));
        }
    }

    public void Tap(string path)
    {
        var answer = Send("tap", ("path", path));
        if (answer["ok"]?.GetValue<bool>() != true)
        {
            throw new InvalidOperationException($"tap {path}: {answer["error"]}");
        }
    }

    /// <summary>Error lines containing <paramref name="text"/> are expected and fail nothing.</summary>
    public void ExpectError(string text) => expectedErrors.Add(text);

    /// <summary>The error lines of the program's log that no <see cref="ExpectError"/> covers.</summary>
    public IReadOnlyList<string> UnexpectedErrors()
    {
        var log = Path.Combine(DataDir, "logs", "dawnbell.log");
        if (!File.Exists(log))
        {
            return [];
        }

        return [.. File.ReadLines(log).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) && !expectedErrors.Exists(e => l.Contains(e, StringComparison.Ordinal)))];
    }

    public string LogTail()
    {
        var log = Path.Combine(DataDir, "logs", "dawnbell.log");
        return File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(40)) : "(no log)";
    }

    /// <summary>The whole log so far (a tail can miss a line that the window's texture lines pushed out).</summary>
    public string WholeLog()
    {
        var log = Path.Combine(DataDir, "logs", "dawnbell.log");
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    /// <summary>Asks the program to quit and waits for it; true when it exited by itself with code 0.</summary>
    public bool Quit()
    {
        Send("quit");
        return process.WaitForExit(TimeSpan.FromSeconds(20)) && process.ExitCode == 0;
    }

    /// <summary>Waits for the program to end by itself; true when it exited with code 0 within <paramref name="seconds"/>.</summary>
    public bool WaitForExit(double seconds) => process.WaitForExit(TimeSpan.FromSeconds(seconds)) && process.ExitCode == 0;

    /// <summary>Ends the program at once, as a crash or kill -9 would.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
        if (UnexpectedErrors() is { Count: > 0 } errors)
        {
            throw new InvalidOperationException("the program logged errors the test did not expect:\n" + string.Join('\n', errors));
        }
    }

    private static JsonObject? Find(JsonArray nodes, string path)
    {
        foreach (var node in nodes.OfType<JsonObject>())
        {
            if (node["path"]?.GetValue<string>() == path)
            {
                return node;
            }

            if (Find(node["children"]!.AsArray(), path) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
