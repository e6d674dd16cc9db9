/*
 * Splits the command line into words and options, then picks the command by the shape of the
 * words. Serving runs a ContentTreeServer until Ctrl+C; publishing runs a Publisher once and
 * prints the problems it returns. The exit code is 0 for success or help, 1 when the sources have
 * problems, and 2 for a wrong command line or a missing folder.
 */
using ContentServer;
using Dawnbell.Screens.Help;

// content-server: serves a content tree on 127.0.0.1, or publishes one from a folder of sources.
const string Usage = """
    usage:
      content-server serve DIR [--port N]
          Serves the content tree DIR on http://127.0.0.1:N/ (8080 by default; 0 takes a free port) until Ctrl+C.
      content-server publish SOURCES OUT [--root URL] [--platform NAME] [--version X.Y.Z]
          Builds the content tree OUT from SOURCES: bundles with their information files, news, version file, probe.
          --root is the address the tree will be served at (http://127.0.0.1:8080 by default); bundle addresses start with it.
          --platform is the platform folder (iOS by default: the desktop reads it), --version the program's version.
    """;

var options = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToList();
// Gives the argument after the first occurrence of the name, or null when the name is absent or
// comes last, so callers can supply a default with ??.
string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// An argument right after an option counts as its value and is left out: "serve site --port 9000"
// gives the words serve and site. An option without a value would therefore swallow the word after
// it.
var words = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || !args[i - 1].StartsWith("--", StringComparison.Ordinal))).ToArray();
switch (words)
{
    case ["serve", var dir]:
        {
            if (!Directory.Exists(dir))
            {
                Console.Error.WriteLine($"content-server: no folder {dir}");
                return 2;
            }

            if (!int.TryParse(Option("--port") ?? "8080", out var port) || port is < 0 or > 65535)
            {
                Console.Error.WriteLine("content-server: --port takes a number from 0 to 65535");
                return 2;
            }

            using var server = new ContentTreeServer(dir, port, log: line => Console.WriteLine(line));
            Console.WriteLine($"Serving {Path.GetFullPath(dir)} on {server.Address}/ (Ctrl+C stops)");
            using var stopped = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                // Cancelling the default handling keeps the process alive, so the wait below
                // returns and the server is disposed on the way out.
                e.Cancel = true;
                stopped.Set();
            };
            stopped.Wait();
            return 0;
        }

    case ["publish", var sources, var output]:
        {
            if (!Directory.Exists(sources))
            {
                Console.Error.WriteLine($"content-server: no folder {sources}");
                return 2;
            }

            var root = (Option("--root") ?? "http://127.0.0.1:8080").TrimEnd('/');
            // The time is read once, so all bundles of one publish carry the same one.
            var publisher = new Publisher(sources, output, root, Option("--platform") ?? "iOS", Option("--version") ?? HelpViewsManager.AppVersion(), DateTime.Now);
            var problems = publisher.Publish(Console.WriteLine);
            foreach (var problem in problems)
            {
                Console.Error.WriteLine("content-server: " + problem);
            }

            if (problems.Count == 0)
            {
                Console.WriteLine($"Published {Path.GetFullPath(output)} for {root}");
            }

            return problems.Count == 0 ? 0 : 1;
        }

    default:
        // A known command with the wrong number of words also ends up here.
        Console.Error.WriteLine(options.Contains("--help") ? "" : "content-server: unknown command");
        Console.Error.WriteLine(Usage);
        return options.Contains("--help") ? 0 : 2;
}
