using System.Net;
using System.Net.Sockets;
using Dawnbell.Content;
using Dawnbell.Tests.Frame;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Content;

public sealed class InternetCheckTests
{
    private readonly List<Action> mainThread = [];
    private readonly List<DateTime?> answers = [];
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 1, 23, 30, 0, TimeSpan.Zero));

    [Fact]
    public async Task ATimeReplyOfZeroSecondsIsNineInTheMorningOfNewYearsDay1970InJapanHandedToTheMainThread()
    {
        using var server = new TinyHttpServer(200, "{\"st\":0}");
        await Check(Root(server)).GetCurrentTime(answers.Add);

        Assert.Empty(answers);
        Assert.Equal(1, server.Requests);
        RunMainThread();
        var time = Assert.Single(answers)!.Value;
        Assert.Equal(new DateTime(1970, 1, 1, 9, 0, 0), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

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
        Assert.Equal(1, server.Requests);
        Assert.Equal(1, log.Count("InternetCheck - the time"));
    }

    [Fact]
    public async Task AServerThatNeverAnswersBlocksNothingAndNeverCallsBack()
    {
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var request = Check($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}").GetCurrentTime(answers.Add);

        Assert.False(request.IsCompleted);
        RunMainThread();
        Assert.Empty(answers);

        silent.Stop();
        await request.WaitAsync(TimeSpan.FromSeconds(30));
        RunMainThread();
        Assert.Empty(answers);
    }

    [Fact]
    public async Task WithoutANetworkTheCallbackRunsAtOnceWithNothingAndNoRequestIsSent()
    {
        using var server = new TinyHttpServer(200, "{\"st\":0}");
        using var log = new LogCapture();
        await new InternetCheck(Root(server), clock, mainThread.Add, () => false).GetCurrentTime(answers.Add);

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

    private static string Root(TinyHttpServer server) => new Uri(server.Address).GetLeftPart(UriPartial.Authority);

    private InternetCheck Check(string address) => new(address, clock, mainThread.Add, () => true);

    private void RunMainThread()
    {
        foreach (var action in mainThread.ToArray())
        {
            action();
        }

        mainThread.Clear();
    }
}
