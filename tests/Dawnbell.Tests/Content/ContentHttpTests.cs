/*
 * Checks which redirects ContentHttp follows when it fetches text through the program's HttpGet.
 * Each test starts a TinyHttpServer that answers 302 with a chosen Location header and looks at
 * the result of GetText. An http target is followed to its body, while file and ftp targets give a
 * failed result.
 */
using Dawnbell.Content;
using Dawnbell.Platform;
using Dawnbell.Tests.Frame;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Content;

/// <summary>The content road's redirects follow the one rule of the program's HTTP client.</summary>
public sealed class ContentHttpTests : IDisposable
{
    private readonly HttpClient client = HttpGet.NewClient();

    public static TheoryData<string, string> Redirects => new()
    {
        // Case, the Location header.
        { "a file", "file:///etc/hostname" },
        { "a file on a host", "file://127.0.0.1/etc/hostname" },
        { "ftp", "ftp://127.0.0.1:9/x" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task ARedirectThatIsNotFollowedIsAFailureWithAReason(string @case, string location)
    {
        using var server = new TinyHttpServer(302, string.Empty, "Location: " + location);
        var got = await Http().GetText(server.Address, TimeSpan.FromSeconds(10));

        // The refusal arrives as a result with an error text; an exception would already have
        // failed the test at the await.
        Assert.False(got.Ok, @case);
        Assert.NotEmpty(got.Error);
    }

    [Fact]
    public async Task ARedirectToAnotherServerIsFollowed()
    {
        using var target = new TinyHttpServer(200, "news");
        using var server = new TinyHttpServer(302, string.Empty, "Location: " + target.Address);

        Assert.Equal("news", (await Http().GetText(server.Address, TimeSpan.FromSeconds(10))).Value);
    }

    public void Dispose() => client.Dispose();

    /// <summary>
    /// Nothing advances this fake clock, so a time limit measured on it cannot run out on a slow
    /// machine.
    /// </summary>
    private ContentHttp Http() => new(new HttpGet(client), new FakeTimeProvider());
}
