/*
 * Checks that one running program per data folder holds a lock and answers command lines on a Unix
 * socket, and that later starts find it. Most tests call Claim to take the lock, then use
 * SingleInstance.Send or a raw socket as the second program; the handler records the command and
 * replies "did " plus its name. The remaining tests cover the choice of folder for lock and
 * socket: a private runtime folder, or else a private folder under the temporary one. The whole
 * set-up lives in a temporary folder, and whatever a test opens goes on a list that Dispose
 * empties before deleting that folder.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Alarm;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dawnbell-si-").FullName;
    /// <summary>
    /// Concurrent, like the queue of commands: the test's thread is blocked in Send while the
    /// program's side handles the command, so entries are added from another thread.
    /// </summary>
    private readonly ConcurrentQueue<string> logged = new();
    private readonly ConcurrentQueue<InstanceCommand> seen = new();
    /// <summary>
    /// Claimed instances, client sockets and extra folders, disposed in the order they were added.
    /// </summary>
    private readonly List<IDisposable> open = [];
    private readonly IDisposable listening;

    public SingleInstanceTests() => listening = Log.Listen(logged.Enqueue);

    /// <summary>
    /// Worked out anew at each access, with equal results as the inputs do not change. With no
    /// runtime folder given, lock and socket end up under this test's own folder.
    /// </summary>
    private InstancePaths Paths => Locate(Path.Combine(folder, "data"), out _)!;

    /// <summary>
    /// Instances and sockets are closed while their folder still exists; the log listener stays
    /// until then and so also hears what closing them logs.
    /// </summary>
    public void Dispose()
    {
        foreach (var item in open)
        {
            item.Dispose();
        }

        listening.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// TryClaim returns null for the second start, and the handler's return value travels back as
    /// the result of Send. The padded " register \r" shows that white space around the word is
    /// ignored.
    /// </summary>
    [Fact]
    public void SecondStartFindsTheFirstAndItsCommandsReachIt()
    {
        var first = Claim();

        Assert.True(first.Listening);
        Assert.Null(SingleInstance.TryClaim(Paths, _ => "second"));
        Assert.True(SingleInstance.IsRunning(Paths));
        Assert.Equal("did Show", SingleInstance.Send(Paths.Socket, "show"));
        Assert.Equal("did Register", SingleInstance.Send(Paths.Socket, " register \r"));
        Assert.Equal([InstanceCommand.Show, InstanceCommand.Register], seen);
    }

    [Fact]
    public void ConnectionsThatSendNothingHoldUpNeitherCommandsNorTheRunningProgram()
    {
        Claim();
        // ToList opens the twelve connections here; left lazy, they would only be made when the
        // last assertion enumerates them.
        var silent = Enumerable.Range(0, 12).Select(_ => Connect(Paths.Socket)).ToList();

        Assert.Null(SingleInstance.TryClaim(Paths, _ => "second"));
        Assert.Equal("did Show", SingleInstance.Send(Paths.Socket, "show"));
        Assert.Equal("did Quit", SingleInstance.Send(Paths.Socket, "quit"));
        Assert.True(IsSocket(Paths.Socket), "a start must never remove the socket a running program answers on");
        Assert.All(silent, s => Assert.True(s.Connected));
    }

    /// <summary>
    /// What a start may find at the socket's path while the program still holds its lock.
    /// </summary>
    public static TheoryData<string, Action<string>> InTheSocketsPlace => new()
    {
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a regular file", path => File.WriteAllText(path, "x") },
        { "nothing", _ => { } },
    };

    /// <summary>
    /// The lock alone decides whether a program is running. A start that finds it held gives up,
    /// even when nothing answers on the socket, and neither clears nor fills the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(InTheSocketsPlace))]
    public void WhileTheLockIsHeldAStartEndsAndLeavesTheSocketsPlaceAlone(string what, Action<string> replace)
    {
        using var first = SingleInstance.TryClaim(Paths, c => "did " + c)!;
        // The first program goes on listening, but can no longer be reached through the path.
        File.Delete(Paths.Socket);
        replace(Paths.Socket);
        // False only for "nothing", where the start must not create an entry; true for the other
        // two, where it must not remove one.
        var before = Directory.Exists(Paths.Socket) || File.Exists(Paths.Socket);

        Assert.Null(SingleInstance.TryClaim(Paths, _ => "second"));
        Assert.True(SingleInstance.IsRunning(Paths), what);
        // Null means no answer came, as opposed to a refusal or an unknown command, which are
        // replies.
        Assert.Null(SingleInstance.Send(Paths.Socket, "quit"));
        Assert.Equal(before, Directory.Exists(Paths.Socket) || File.Exists(Paths.Socket));
        // The lock file still names the first holder, which is this test process, so the failed
        // start did not overwrite it.
        Assert.Equal(Environment.ProcessId, InstanceLock.Holder(Paths.Lock));
    }

    [Fact]
    public void ALockNobodyHoldsAndALeftOverSocketDoNotBlockANewStart()
    {
        // A process number in the file does not count as a held lock; IsRunning below is false in
        // spite of it.
        File.WriteAllText(Paths.Lock, "999999\n");
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            // Moved away from the path it was bound to, the socket file outlives its socket, as a killed program's does.
            dead.Bind(new UnixDomainSocketEndPoint(Paths.Socket + ".bound"));
            File.Move(Paths.Socket + ".bound", Paths.Socket);
        }

        Assert.True(IsSocket(Paths.Socket));
        Assert.False(SingleInstance.IsRunning(Paths));
        Assert.Null(SingleInstance.Send(Paths.Socket, "show"));

        using (var claimed = SingleInstance.TryClaim(Paths, c => "did " + c))
        {
            Assert.NotNull(claimed);
            Assert.Equal("did Show", SingleInstance.Send(Paths.Socket, "show"));
        }

        // Disposing the instance removes the socket and releases the lock, so the path is free for
        // the next start.
        Assert.False(File.Exists(Paths.Socket));
        Assert.False(SingleInstance.IsRunning(Paths));
        Assert.Null(SingleInstance.Send(Paths.Socket, "quit"));
    }

    /// <summary>
    /// The two lengths are one byte over the limit, and 8 &lt;&lt; 20 = 8,388,608 bytes, far more
    /// than a reader that stops at the limit will take in.
    /// </summary>
    [Theory]
    [InlineData(SingleInstance.MaxCommandBytes + 1)]
    [InlineData(8 << 20)]
    public void ACommandLineLongerThanTheLimitIsRefusedUnreadAndNeverLoggedWhole(int length)
    {
        Claim();
        using var client = Connect(Paths.Socket);
        // A thread of its own, not the pool's: a pool busy with other tests could start the write after the
        // server has given up on a silent connection.
        var writing = new Thread(() =>
        {
            try
            {
                client.Send(Encoding.ASCII.GetBytes(new string('q', length) + "\n"));
            }
            catch (SocketException)
            {
                // The program stopped reading and closed the connection.
            }
        })
        { IsBackground = true };
        writing.Start();
        var reply = ReadReply(client);
        Assert.True(writing.Join(TimeSpan.FromSeconds(30)), "the write did not end");

        // Both outcomes are allowed: closing a connection with unread bytes can reset it before
        // the reply is read, and ReadReply then returns null.
        Assert.True(reply is null || reply.StartsWith("refused", StringComparison.Ordinal), reply);
        Assert.Empty(seen);
        Assert.Contains(logged, l => l.Contains("was refused", StringComparison.Ordinal));
        // The bound holds for all captured lines, so the long text cannot have been logged in any
        // of them.
        Assert.All(logged, l => Assert.True(l.Length < 400, $"a log line of {l.Length} characters"));
        // After the refusal the program still takes commands from new connections.
        Assert.Equal("did Show", SingleInstance.Send(Paths.Socket, "show"));
    }

    /// <summary>
    /// The counterpart to the refusal above: a line of exactly MaxCommandBytes is still read and
    /// answered.
    /// </summary>
    [Fact]
    public void AnUnknownLineAtTheLimitIsAnsweredAndQuotedShortly()
    {
        Claim();

        Assert.Equal("unknown command", SingleInstance.Send(Paths.Socket, new string('x', SingleInstance.MaxCommandBytes)));
        // Contains the escape sequence that clears a terminal; the log must quote the line without
        // the raw escape character.
        Assert.Equal("unknown command", SingleInstance.Send(Paths.Socket, "quit\u001b[2J"));
        Assert.Empty(seen);
        var lines = logged.Where(l => l.Contains("unknown command", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.Length < 400 && !l.Contains('\u001b'), l));
    }

    /// <summary>
    /// White space at the ends is dropped, but the rest must match exactly: "SHOW" and "Show" fail
    /// on case, "quit now" on the extra word.
    /// </summary>
    [Theory]
    [InlineData("show", InstanceCommand.Show)]
    [InlineData("close", InstanceCommand.Close)]
    [InlineData(" quit\r", InstanceCommand.Quit)]
    [InlineData("register", InstanceCommand.Register)]
    [InlineData("SHOW", null)]
    [InlineData("quit now", null)]
    [InlineData("Show", null)]
    [InlineData("", null)]
    public void CommandWordsAreTheLowerCaseNamesAlone(string line, InstanceCommand? expected)
    {
        Assert.Equal(expected is not null, InstanceCommands.TryParse(line, out var command));
        if (expected is { } known)
        {
            Assert.Equal(known, command);
            // The word written for a command has to be one that the parser accepts.
            Assert.True(InstanceCommands.TryParse(InstanceCommands.Word(known), out _));
        }
    }

    [Fact]
    public void TheSocketLivesInAPrivateRuntimeFolderKeyedByTheDataFolder()
    {
        var runtime = Directory.CreateTempSubdirectory("dawnbell-si-run-").FullName;
        // This folder lies outside the test's own one, so it needs its own entry to be deleted.
        open.Add(new Deleting(runtime));
        var data = Path.Combine(folder, "data");

        var paths = InstancePaths.Locate(data, runtime, folder, out var problem)!;

        Assert.Equal(string.Empty, problem);
        Assert.Equal(Path.Combine(runtime, "dawnbell"), paths.Folder);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(paths.Folder));
        // The paths compare by value, and a trailing slash on the data folder makes no difference.
        // The next line checks the reverse: another data folder gets another socket, so the two
        // programs do not block each other.
        Assert.Equal(paths, InstancePaths.Locate(data + "/", runtime, folder, out _));
        Assert.NotEqual(paths.Socket, InstancePaths.Locate(data + "2", runtime, folder, out _)!.Socket);
        Assert.Equal(Path.GetDirectoryName(paths.Socket), Path.GetDirectoryName(paths.Lock));
    }

    /// <summary>
    /// Each row has a name, a function that turns the test's folder into the runtime setting, and
    /// the expected reason. Unset and empty carry no reason, as they are not reported as problems.
    /// Mode 705 gives others read and enter rights; the 120-letter folder is private, so only its
    /// length rules it out.
    /// </summary>
    public static TheoryData<string, Func<string, string?>, string> UnusableRuntimeFolders => new()
    {
        { "unset", _ => null, string.Empty },
        { "empty", _ => string.Empty, string.Empty },
        { "relative", _ => "run/user", "is not an absolute path" },
        { "missing", dir => Path.Combine(dir, "gone"), "does not exist" },
        { "a file", dir => WriteFile(Path.Combine(dir, "file")), "is a regular file, not a folder" },
        { "open to others", dir => MakeFolder(Path.Combine(dir, "shared"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute), "can be entered by other users (mode 705)" },
        { "too long for a socket", dir => MakeFolder(Path.Combine(dir, new string('r', 120)), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute), "longer than 107 bytes" },
    };

    [Theory]
    [MemberData(nameof(UnusableRuntimeFolders))]
    public void WithoutAUsableRuntimeFolderThePrivateTemporaryFolderIsUsed(string what, Func<string, string?> runtime, string reason)
    {
        var paths = InstancePaths.Locate(Path.Combine(folder, "data"), runtime(folder), folder, out var problem)!;

        Assert.Equal(Path.Combine(folder, "dawnbell-" + InstancePaths.CurrentUser()), paths.Folder);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // Contains accepts any text when the expected reason is empty, so this line additionally
        // requires that no problem was reported in those rows.
        Assert.True(reason.Length > 0 || problem.Length == 0, what);
        // Null from NotPrivate means that the folder passes as private.
        Assert.Null(InstancePaths.NotPrivate(RegularFile.Describe(paths.Folder), InstancePaths.CurrentUser()));
    }

    [Fact]
    public void AnOpenedUpTemporaryFolderOfOursIsClosedAndALinkInItsPlaceIsRefused()
    {
        var mine = Path.Combine(folder, "dawnbell-" + InstancePaths.CurrentUser());
        // 0x1FF is octal 777, open to everyone. As the folder belongs to the user, Locate narrows
        // it to 700 and goes on using it.
        MakeFolder(mine, (UnixFileMode)0x1FF);

        Assert.NotNull(Locate(Path.Combine(folder, "data"), out _));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(mine));

        // Not recursive, so it succeeds only because Locate has left the folder empty.
        Directory.Delete(mine);
        var elsewhere = Directory.CreateTempSubdirectory("dawnbell-si-other-").FullName;
        open.Add(new Deleting(elsewhere));
        File.CreateSymbolicLink(mine, elsewhere);

        // A link is turned down wherever it leads, and with no runtime folder to use instead,
        // Locate returns null.
        Assert.Null(Locate(Path.Combine(folder, "data"), out var problem));
        Assert.Contains("is a symbolic link", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers are permission bits: 0x1C0 is octal 700, 0x1E8 is 750, 0x1FF is 777 and 0x180 is
    /// 600. The kind is judged before the mode, so a link with 777 is reported as a link and not as
    /// open to others.
    /// </summary>
    [Theory]
    [InlineData("a folder", 1000u, 0x1C0, null)]
    [InlineData("a folder", 1000u, 0x1E8, "can be entered by other users (mode 750)")]
    [InlineData("a folder", 1001u, 0x1C0, "belongs to another user (user ID 1001)")]
    [InlineData("a symbolic link", 1000u, 0x1FF, "is a symbolic link, not a folder")]
    [InlineData("a socket", 1000u, 0x180, "is a socket, not a folder")]
    public void APrivateFolderIsAFolderOfTheUserThatNobodyElseCanEnter(string kind, uint owner, int permissions, string? problem)
    {
        Assert.Equal(problem, InstancePaths.NotPrivate(new FileDescription(kind, owner, permissions), 1000));
        Assert.Equal("does not exist", InstancePaths.NotPrivate(null, 1000));
    }

    private static string WriteFile(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }

    /// <summary>
    /// Sets the mode in a separate step because the process's umask would narrow one given at
    /// creation. Returns the path so that the table above can use the call as an expression.
    /// </summary>
    private static string MakeFolder(string path, UnixFileMode mode)
    {
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, mode);
        return path;
    }

    private static bool IsSocket(string path) => RegularFile.Describe(path)?.Kind == "a socket";

    /// <summary>
    /// Null stands for a reset connection or 30 seconds of silence. An orderly close without a
    /// reply gives an empty string instead, which the caller's check for "refused" does not accept.
    /// </summary>
    private static string? ReadReply(Socket client)
    {
        client.ReceiveTimeout = 30_000;
        var buffer = new byte[1024];
        try
        {
            var read = client.Receive(buffer);
            return Encoding.UTF8.GetString(buffer, 0, read).TrimEnd('\n');
        }
        catch (SocketException)
        {
            return null;
        }
    }

    private InstancePaths? Locate(string data, out string problem) => InstancePaths.Locate(data, null, folder, out problem);

    /// <summary>
    /// The instance goes on the list for Dispose, so the lock stays held until the test ends. A
    /// test that has to release it earlier calls TryClaim itself with a using.
    /// </summary>
    private SingleInstance Claim()
    {
        var claimed = SingleInstance.TryClaim(Paths, c =>
        {
            seen.Enqueue(c);
            return "did " + c;
        });
        Assert.NotNull(claimed);
        open.Add(claimed);
        return claimed;
    }

    /// <summary>
    /// Connects without sending anything, which makes it a silent client until the caller writes to
    /// it.
    /// </summary>
    private Socket Connect(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(path));
        open.Add(socket);
        return socket;
    }

    /// <summary>
    /// Lets a folder outside the test's own one be cleaned up through the same list as sockets and
    /// instances.
    /// </summary>
    private sealed class Deleting(string path) : IDisposable
    {
        public void Dispose() => Directory.Delete(path, recursive: true);
    }
}
