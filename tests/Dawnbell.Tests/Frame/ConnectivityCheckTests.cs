/*
 * Runs the connectivity probe against a small local HTTP server and checks when it counts as
 * online: a successful reply with at least one character. Most tests build the check directly,
 * with a dispatcher that runs each action at once, so they need no frame loop. The callback test
 * goes through a headless host instead, where the answer waits for the next frame.
 */
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public sealed class ConnectivityCheckTests : IDisposable
{
    private readonly HttpClient client = HttpGet.NewClient();

    public void Dispose() => client.Dispose();

    private SaveData.AppDataCheck Check(string address) => new(new AppSettings { ConnectivityProbe = address }, action => action(), new HttpGet(client));

    [Theory]
    [InlineData(200, "ok", true)]
    [InlineData(200, " ", true)]
    [InlineData(200, "", false)]
    [InlineData(404, "not found page", false)]
    [InlineData(500, "error page", false)]
    public async Task Online_only_when_the_probe_yields_non_empty_text(int status, string body, bool online)
    {
        using var server = new TinyHttpServer(status, body);
        Assert.Equal(online, await Check(server.Address).isConnectedToInternetAsyncTask());
        // One check sends one request: an error status or an empty body is not tried again.
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task No_usable_address_is_offline(string address)
    {
        // The file and ftp addresses are well-formed URIs, so parsing alone is not enough to be
        // usable. The answer must be false, not an exception.
        Assert.False(await Check(address).isConnectedToInternetAsyncTask());
    }

    [Fact]
    public async Task An_unreachable_server_is_offline_and_logged()
    {
        using var log = new LogCapture();
        Assert.False(await Check(TinyHttpServer.UnreachableAddress()).isConnectedToInternetAsyncTask());
        Assert.Equal(1, log.Count("connectivity probe"));
    }

    [Theory]
    [InlineData("ok", "true")]
    [InlineData("", "false")]
    public async Task The_callback_runs_on_the_main_thread_at_the_next_frame(string body, string expected)
    {
        using var server = new TinyHttpServer(200, body);
        using var host = new HeadlessHost(settings: new AppSettings { ConnectivityProbe = server.Address });
        host.Step();
        var calls = new List<(string Which, int Thread)>();

        await host.World.SaveData.AppData.IsConnectedToInternetAsyncTaskWithCallback(
            () => calls.Add(("true", Environment.CurrentManagedThreadId)),
            () => calls.Add(("false", Environment.CurrentManagedThreadId)));
        // The awaited task ends with the callback only queued; the Step below runs it.
        Assert.Empty(calls);
        // Read after the await, which may resume on another thread: the callback must run on the
        // thread that calls Step.
        var mainThread = Environment.CurrentManagedThreadId;
        host.Step();

        Assert.Equal([(expected, mainThread)], calls);
    }

    [Fact]
    public async Task Missing_callbacks_are_skipped()
    {
        await Check("").IsConnectedToInternetAsyncTaskWithCallback(null, null);
    }
}
