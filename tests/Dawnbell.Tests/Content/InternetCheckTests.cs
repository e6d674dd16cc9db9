/*
 * Tests InternetCheck, which asks a time service for the current time and hands it to a callback
 * as Japan time. A check gets a fake clock, a list standing for the main thread's queue, an HTTP
 * client and a function telling whether there is a network. An answer from the service reaches the
 * callback only when RunMainThread runs the queued actions, whereas the cases without a network or
 * without a service call back at once. Failures are seen through the captured log, since the
 * callback then stays silent.
 */
using System.Net;
using System.Net.Sockets;
using Dawnbell.Network;
using Dawnbell.Platform;
using Dawnbell.Tests.Frame;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Content;

public sealed class InternetCheckTests : IDisposable
{
    private readonly HttpClient client = HttpGet.NewClient();
    /// <summary>
    /// Receives the actions InternetCheck posts; they wait here until RunMainThread is called.
    /// </summary>
    private readonly List<Action> mainThread = [];
    private readonly List<DateTime?> answers = [];
    /// <summary>
    /// Half past eleven at night UTC is 8:30 the next morning in Japan, so a forgotten nine-hour
    /// shift shows in the date as well as the hour.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 1, 23, 30, 0, TimeSpan.Zero));

    [Fact]
    public async Task ATimeReplyIsJapanTimeHandedToTheMainThread()
    {
        using var server = new TinyHttpServer(200, $"{{\"st\":{Seconds(clock.GetUtcNow().AddMinutes(1))}}}");
        await Check(Root(server)).GetCurrentTime(answers.Add);

        // The request is over, yet the callback has not run: it is only queued.
        Assert.Empty(answers);
        Assert.Equal(1, server.Requests);
        RunMainThread();
        var time = Assert.Single(answers)!.Value;
        Assert.Equal(new DateTime(2026, 3, 2, 8, 31, 0), time);
        // The digits are Japan time although the kind says Utc. DateTime equality ignores the
        // kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    [Fact]
    public void ZeroSecondsIsNineInTheMorningOfNewYearsDay1970InJapan() =>
        Assert.Equal(new DateTime(1970, 1, 1, 9, 0, 0), InternetCheck.JapanTime("{\"st\":0}"));

    /// <summary>
    /// The distances lie on both sides of one day: 23 hours either way is believed, 24 hours and a
    /// minute is not.
    /// </summary>
    public static TheoryData<string, double, bool> Answers => new()
    {
        // Case, the answer's distance from the system clock in hours, believed.
        { "a minute behind", -1.0 / 60, true },
        { "23 hours ahead", 23, true },
        { "23 hours behind", -23, true },
        { "a day and a minute ahead", 24 + (1.0 / 60), false },
        { "a day and a minute behind", -24 - (1.0 / 60), false },
        { "1970", (DateTime.UnixEpoch - new DateTime(2026, 3, 1, 23, 30, 0)).TotalHours, false },
        { "9999-12-31", (new DateTime(9999, 12, 31, 0, 0, 0) - new DateTime(2026, 3, 1, 23, 30, 0)).TotalHours, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task AnAnswerFarFromTheSystemClockIsLoggedAndNotBelieved(string @case, double hours, bool believed)
    {
        using var log = new LogCapture();
        using var server = new TinyHttpServer(200, $"{{\"st\":{Seconds(clock.GetUtcNow().AddHours(hours))}}}");
        await Check(Root(server)).GetCurrentTime(answers.Add);
        RunMainThread();

        Assert.True(believed == (answers.Count == 1), @case);
        // A refused answer leaves exactly one log line, a believed one none.
        Assert.Equal(believed ? 0 : 1, log.Count("from the system clock; not believed"));
    }

    /// <summary>
    /// The last case pads the body with 2 &lt;&lt; 20 = 2,097,152 spaces, so it is its size that
    /// makes the request fail.
    /// </summary>
    public static TheoryData<string, int, string, string> FailedRequests => new()
    {
        // Case, status, body, an extra header line.
        { "a redirect to a file", 302, string.Empty, "Location: file:///etc/hostname" },
        { "a redirect to a file on a host", 302, string.Empty, "Location: file://127.0.0.1/etc/hostname" },
        { "a redirect to ftp", 302, string.Empty, "Location: ftp://127.0.0.1:9/time" },
        { "an answer larger than any time", 200, "{\"st\":111111111," + new string(' ', 2 << 20) + "}", "X-Pad: 1" },
    };

    [Theory]
    [MemberData(nameof(FailedRequests))]
    public async Task ARequestThatCannotBeAnsweredIsLoggedAsAFailedRequest(string @case, int status, string body, string header)
    {
        using var log = new LogCapture();
        using var server = new TinyHttpServer(status, body, header);
        await Check(Root(server)).GetCurrentTime(answers.Add);
        RunMainThread();

        Assert.True(answers.Count == 0, @case);
        // This text is narrower than the "the time" matched for unusable replies: these cases must
        // fail as requests, not as answers that could not be read.
        Assert.Equal(1, log.Count("InternetCheck - the time request to"));
    }

    [Fact]
    public async Task ARedirectToAnotherTimeServiceIsFollowed()
    {
        using var target = new TinyHttpServer(200, $"{{\"st\":{Seconds(clock.GetUtcNow())}}}");
        using var server = new TinyHttpServer(302, string.Empty, "Location: " + target.Address);
        await Check(Root(server)).GetCurrentTime(answers.Add);
        RunMainThread();

        Assert.Equal([new DateTime(2026, 3, 2, 8, 30, 0)], answers);
    }

    /// <summary>
    /// The first row has a usable body, so the status 500 alone rejects it. 1e300 is a valid JSON
    /// number but far beyond any DateTime.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"st\":0}")]
    [InlineData(200, "garbage")]
    [InlineData(200, "{\"st\":\"soon\"}")]
    [InlineData(200, "{\"st\":1e300}")]
    [InlineData(404, "")]
    public async Task AFailedOrUnusableReplyNeverCallsBack(int status, string body)
    {
        using var log = new LogCapture();
        using var server = new TinyHttpServer(status, body);
        await Check(Root(server)).GetCurrentTime(answers.Add);
        RunMainThread();

        Assert.Empty(answers);
        // One request only: a failed reply is not asked for again.
        Assert.Equal(1, server.Requests);
        Assert.Equal(1, log.Count("InternetCheck - the time"));
    }

    [Fact]
    public async Task AServerThatNeverAnswersBlocksNothingAndNeverCallsBack()
    {
        // The listener never accepts, but the system still completes the connection from its
        // backlog, so the request is sent and waits for an answer. Port 0 lets the system choose a
        // free one.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var request = Check($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}").GetCurrentTime(answers.Add);

        Assert.False(request.IsCompleted);
        RunMainThread();
        Assert.Empty(answers);

        silent.Stop();
        // Stopping the listener breaks the waiting connection. The task must then end without an
        // exception, because WaitAsync would pass one on.
        await request.WaitAsync(TimeSpan.FromSeconds(30));
        RunMainThread();
        Assert.Empty(answers);
    }

    [Fact]
    public async Task WithoutANetworkTheCallbackRunsAtOnceWithNothingAndNoRequestIsSent()
    {
        using var server = new TinyHttpServer(200, "{\"st\":0}");
        using var log = new LogCapture();
        await new InternetCheck(Root(server), clock, mainThread.Add, new HttpGet(client), () => false).GetCurrentTime(answers.Add);

        // The null is there without RunMainThread, so this callback bypasses the queue.
        Assert.Equal([null], answers);
        Assert.Equal(0, server.Requests);
        Assert.Equal(1, log.Count("ネットチェック-とれなかった"));
    }

    [Fact]
    public async Task WithNoTimeServiceSetTheSystemClockStandsInAtOnce()
    {
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1"));
        await Check(string.Empty).GetCurrentTime(answers.Add);

        Assert.Equal([new DateTime(2026, 3, 2, 0, 30, 0)], answers);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("not an address")]
    public async Task AnAddressThatIsNotHttpIsLoggedAndNeverCallsBack(string address)
    {
        using var log = new LogCapture();
        await Check(address).GetCurrentTime(answers.Add);

        Assert.Empty(answers);
        Assert.Equal(1, log.Count("is not an http or https address"));
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point, as JSON requires, whatever the
    /// machine's language.
    /// </summary>
    private static string Seconds(DateTimeOffset time) =>
        (time - DateTimeOffset.UnixEpoch).TotalSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps only scheme, host and port, dropping any path of the server's address.
    /// </summary>
    private static string Root(TinyHttpServer server) => new Uri(server.Address).GetLeftPart(UriPartial.Authority);

    private InternetCheck Check(string address) => new(address, clock, mainThread.Add, new HttpGet(client), () => true);

    public void Dispose() => client.Dispose();

    private void RunMainThread()
    {
        // Loops over a copy, so an action may post another without breaking the enumeration.
        foreach (var action in mainThread.ToArray())
        {
            action();
        }

        mainThread.Clear();
    }
}
