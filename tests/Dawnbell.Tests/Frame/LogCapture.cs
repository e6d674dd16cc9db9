using Dawnbell.Engine;

namespace Dawnbell.Tests.Frame;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = [];

    public LogCapture() => Log.Written += Add;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Written -= Add;

    private void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
