/*
 * Checks that the automation's store command answers a failed write to the SQLite store as a
 * failure. The test provokes it by disposing the store between two commands while the host still
 * holds it, then opens the same file again to see what was really saved.
 */
using System.Text.Json.Nodes;
using Dawnbell.DevTools;
using Dawnbell.Linux;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public sealed class AutomationStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void A_store_write_that_failed_is_answered_as_a_failure_and_the_key_keeps_its_value()
    {
        var store = new SqliteKeyValueStore(folder.File("store.db"), TimeProvider.System);
        store.SetString("UserSetting-Name", "あかり");
        using var host = new HeadlessHost(store: store);
        // Set before the commands run, because the failed write logs an error under this name that
        // the host would not let pass.
        host.ExpectError("SqliteKeyValueStore.Set string");
        var answers = new List<JsonObject>();
        var server = new AutomationServer(host.World, line => answers.Add(JsonNode.Parse(line)!.AsObject()));

        server.Enqueue("""{"cmd":"store","key":"Other","set":"x"}""");
        server.Pump();
        // From here on writes fail, while the key already has a value in the file that must
        // outlive the attempt.
        store.Dispose();
        server.Enqueue("""{"cmd":"store","key":"UserSetting-Name","set":"ゆき"}""");
        server.Pump();

        Assert.Equal(true, answers[0]["ok"]?.GetValue<bool>());
        Assert.Equal(true, answers[0]["persistent"]?.GetValue<bool>());
        Assert.Equal(false, answers[1]["ok"]?.GetValue<bool>());
        Assert.Contains("could not write \"UserSetting-Name\"", answers[1]["error"]?.GetValue<string>(), StringComparison.Ordinal);
        // Reads from the file through a new store, so the value is what was saved and not what the
        // first store may remember.
        using var reopened = new SqliteKeyValueStore(folder.File("store.db"), TimeProvider.System);
        Assert.Equal("あかり", reopened.GetString("UserSetting-Name"));
    }

    public void Dispose() => folder.Dispose();
}
