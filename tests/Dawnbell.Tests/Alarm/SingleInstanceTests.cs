using Dawnbell.Platform;

namespace Dawnbell.Tests.Alarm;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dawnbell-si-" + Guid.NewGuid().ToString("N")[..8]);

    public SingleInstanceTests() => Directory.CreateDirectory(folder);

    private string SocketPath => SingleInstance.SocketPath(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SecondStartFindsTheFirstAndItsCommandsReachIt()
    {
        var seen = new List<string>();
        using var first = SingleInstance.TryClaim(SocketPath, c =>
        {
            lock (seen)
            {
                seen.Add(c);
            }

            return "did " + c;
        });

        Assert.NotNull(first);
        Assert.Null(SingleInstance.TryClaim(SocketPath, _ => "second"));
        Assert.Equal("did show", SingleInstance.Send(SocketPath, "show"));
        Assert.Equal(["show"], seen);
    }

    [Fact]
    public void AStaleSocketFileDoesNotBlockANewStartAndNoAnswerMeansNoneRuns()
    {
        File.WriteAllText(SocketPath, string.Empty);

        Assert.Null(SingleInstance.Send(SocketPath, "show"));
        using (var claimed = SingleInstance.TryClaim(SocketPath, c => c))
        {
            Assert.NotNull(claimed);
        }

        Assert.False(File.Exists(SocketPath));
        Assert.Null(SingleInstance.Send(SocketPath, "quit"));
    }

    [Fact]
    public void AFolderWithALongPathGetsAShortSocketPath()
    {
        var deep = Path.Combine(folder, new string('d', 120));

        var path = SingleInstance.SocketPath(deep);

        Assert.True(path.Length <= 100, path);
        Assert.Equal(path, SingleInstance.SocketPath(deep));
        Assert.NotEqual(path, SingleInstance.SocketPath(deep + "x"));
    }
}
