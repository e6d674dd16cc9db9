/*
 * Runs the home screen with no server addresses set and checks that it stays quiet: each missing
 * address is logged once, no dialog opens, and the news panel can still be reached.
 */
using Dawnbell.News;
using Dawnbell.Tests.Frame;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Content;

public sealed class OfflineTests
{
    [Fact]
    public void WithNoAddressesTheHomeScreenAsksNothingOfTheNetworkAndTheMenuStillLeadsToTheNews()
    {
        using var log = new LogCapture();
        using var home = new HomeFixture();
        home.Host.Run(3);

        // Exactly one line after three seconds of frames, so the missing address is not reported
        // every frame.
        Assert.Equal(1, log.Count("HomeNewsGenerator - no news server is set"));
        Assert.Equal(1, log.Count("VersionUpdater - no version file address is set"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ネットチェック", StringComparison.Ordinal));
        Assert.Null(home.World.FindPath("Canvas/NewsDialog"));
        Assert.Null(home.World.FindPath("Canvas/VersionUpdater"));
        Assert.Null(home.World.FindPath("Canvas/NotificationPanel"));

        // The menu must be opened first, since the next tap aims at a card inside it.
        home.Tap("Canvas/HomeBar/MenuButton");
        home.Tap("Canvas/MenuPanel/Card/Notifications");
        Assert.Equal("No news yet.", home.World.FindObjectOfType<NotificationPanel>()!.List.StatusText);
    }
}
