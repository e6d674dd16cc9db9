/*
 * Kills a process while it writes to a store and checks that the file still holds whole values.
 * The child is this same test assembly, started with a hook that writes round after round and
 * prints each finished number. The parent reads those numbers up to RoundsBeforeKill, kills the
 * child and opens the store itself.
 */
using System.Diagnostics;
using Dawnbell.Linux;
using Microsoft.Data.Sqlite;

namespace Dawnbell.Tests.Frame;

public sealed class StoreCrashTests : IDisposable
{
    private const int RoundsBeforeKill = 25;
    private readonly TempFolder folder = new();

    [Fact]
    public async Task A_process_killed_while_writing_leaves_whole_values()
    {
        var storePath = folder.File("store.db");
        var testAssembly = typeof(StoreCrashTests).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        // The hook runs before the assembly's entry point and does not return, so the child only
        // writes.
        start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
        start.Environment[StartupHook.StoreVariable] = storePath;

        var acknowledged = -1;
        using (var child = Process.Start(start)!)
        {
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            while (acknowledged < RoundsBeforeKill && await child.StandardOutput.ReadLineAsync(guard.Token) is { } line)
            {
                acknowledged = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }

            child.Kill();
            await child.WaitForExitAsync(guard.Token);
        }

        Assert.Equal(RoundsBeforeKill, acknowledged);
        using var store = new SqliteKeyValueStore(storePath, TimeProvider.System);
        var round = store.GetInt("round", -1);
        // The child goes on writing until the kill lands, so the stored round may be ahead of the
        // last one read.
        Assert.True(round >= acknowledged, $"round {round} was acknowledged as {acknowledged}");
        var big = store.GetString("big");
        // Each round writes the large value before its number. A kill between the two leaves, say,
        // round 27 beside the value of round 28.
        Assert.True(big == StartupHook.BigValue(round) || big == StartupHook.BigValue(round + 1), "the large value is torn");
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}
