/*
 * Subscribes to the log on construction and gathers lines until disposal, guarding the list with a
 * lock, so that a test can assert on what was logged in between.
 */
using Dawnbell.Engine;

namespace Dawnbell.Tests.Frame;

/// <summary>Collects the log lines this test writes while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = [];
    private readonly IDisposable listening;

    public LogCapture() => listening = Log.Listen(Add);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so a caller can enumerate it while further lines arrive.
                return [.. lines];
            }
        }
    }

    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => listening.Dispose();

    private void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
