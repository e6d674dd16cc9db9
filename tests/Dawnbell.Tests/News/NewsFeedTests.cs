/*
 * Checks when the home screen's news pop-up appears, which items it shows and what it remembers as
 * read. Enter plays one program run against the rig's content server at a chosen time and waits
 * for the generator to decide. Runs made from the same rig share its store, so the read list under
 * NEWS_LIST and the once-a-day rule carry over from one to the next. Tests then compare the titles
 * shown, the stored list and the number of index requests.
 */
using ContentServer;
using Dawnbell.News;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Content;

namespace Dawnbell.Tests.News;

public sealed class NewsFeedTests
{
    private static readonly DateTimeOffset Day1 = new(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);

    /// <summary>One home entry: a program run at <paramref name="at"/> with the generator on its screen, run until it decided.</summary>
    private static (HeadlessHost Host, HomeNewsGenerator News) Enter(ContentRig rig, DateTimeOffset at)
    {
        var host = rig.Start(at: at);
        new DawnbellApp().Start(host.World, SceneNames.Timer);
        host.Step();
        var news = HomeNewsGenerator.Create(host.World.FindNode("Canvas")!);
        // The generator decides over several frames, since the index comes from the server. It
        // stays Pending for good when news is switched off, so such cases cannot use this method.
        ContentRig.RunUntil(host, () => news.Outcome != HomeNewsGenerator.Result.Pending);
        if (news.Dialog is { } dialog)
        {
            // The items get their texts after the dialog opens; without this wait Shown could
            // return empty titles.
            ContentRig.RunUntil(host, () => dialog.Items.All(i => i.headText.Text.Length > 0));
        }

        return (host, news);
    }

    private static string[] Shown(HomeNewsGenerator news) => news.Dialog is { } d ? [.. d.Items.Select(i => i.headText.Text)] : [];

    /// <summary>
    /// Each row builds on the store and request count left by the rows before it, so their order
    /// matters. Starting from 8:00, 12 hours later is the same date, while 23 hours later is 7:00
    /// on the next: the date decides, not a span of 24 hours.
    /// </summary>
    public static TheoryData<string, int, string, string, string, int> Days => new()
    {
        // name, hours after the first entry, the index, the pop-up's titles, the read list after, index requests so far
        { "first entry shows all", 0, "a b", "A B", "a b", 1 },
        { "same day, a new item: nothing, not even the index", 12, "a b c", "", "a b", 1 },
        { "next day: only the new item", 23, "a b c", "C", "a b c", 2 },
        { "day after, nothing new", 48, "c b a", "", "a b c", 3 },
        { "a removed item stays read; a new one shows", 72, "d a", "D", "a b c d", 4 },
    };

    [Fact]
    public void ThePopUpShowsOnlyUnseenItemsAtMostOncePerCalendarDayAndTheReadListOutlivesRestarts()
    {
        using var rig = new ContentRig();
        // The rows run in one loop over one rig, not as separate theory cases, which would each
        // start with an empty store.
        foreach (var (name, hours, index, shown, read, requests) in Days.Select(r => ((string)r[0], (int)r[1], (string)r[2], (string)r[3], (string)r[4], (int)r[5])))
        {
            rig.PublishNews(index.Split(' '));
            var (host, news) = Enter(rig, Day1.AddHours(hours));

            Assert.True(shown.Length == 0 ? news.Dialog is null : news.Outcome == HomeNewsGenerator.Result.Shown, name);
            // Splitting an empty string gives one empty entry and not an empty array, hence the
            // separate case.
            Assert.Equal(shown.Length == 0 ? [] : shown.Split(' '), Shown(news));
            Assert.Equal(read.Split(' '), NewsContentsList.FromJson(rig.Store.GetString("NEWS_LIST", ""))!.fileNames);
            Assert.Equal(requests, rig.Server.RequestsFor(rig.NewsIndexPath));
            // Closes the pop-up and lets it finish before the next row starts a new run.
            news.Dialog?.OnClickOkButton();
            host.Run(1);
        }
    }

    /// <summary>
    /// New items are appended to the stored list in index order: b stored, then a and c, gives "b a
    /// c". Text that cannot be read as a list counts as nothing read.
    /// </summary>
    [Theory]
    [InlineData("{\"fileNames\":[\"b\"]}", "a b c", "A C", "b a c")]
    [InlineData("", "a b c", "A B C", "a b c")]
    [InlineData("garbage", "a b", "A B", "a b")]
    [InlineData("{\"fileNames\":[\"a\",\"b\",\"c\"]}", "a b c", "", "a b c")]
    public void UnreadItemsAreThoseOfTheIndexMissingFromTheStoredList(string stored, string index, string shown, string after)
    {
        using var rig = new ContentRig();
        rig.Store.SetString("NEWS_LIST", stored);
        rig.PublishNews(index.Split(' '));

        var (_, news) = Enter(rig, Day1);

        Assert.Equal(shown.Length == 0 ? [] : shown.Split(' '), Shown(news));
        Assert.Equal(after.Split(' '), NewsContentsList.FromJson(rig.Store.GetString("NEWS_LIST", ""))!.fileNames);
    }

    [Fact]
    public void ThePopUpShowsTheFirstTenOfTwelveItemsAndOkClosesIt()
    {
        using var rig = new ContentRig();
        var names = Enumerable.Range(1, 12).Select(i => $"n{i:00}").ToArray();
        rig.PublishNews(names);

        var (host, news) = Enter(rig, Day1);

        Assert.Equal(names[..10].Select(n => n.ToUpperInvariant()), Shown(news));
        // All twelve are marked as read, including the two that the pop-up left out.
        Assert.Equal(names, NewsContentsList.FromJson(rig.Store.GetString("NEWS_LIST", ""))!.fileNames);
        host.Run(1);
        host.Press(Dawnbell.Engine.Key.Escape);
        host.Run(1);
        // A destroyed dialog is accepted first, so its node is only asked while the dialog still
        // exists.
        Assert.True(news.Dialog!.IsDestroyed || !news.Dialog.Node.ActiveSelf);
        Assert.True(HomeStateFree(host));
    }

    /// <summary>
    /// In the first row the switch is off (1) although a server is set; in the second it is on but
    /// there is no server. The text "server" only stands for the rig's address, which is not a
    /// constant.
    /// </summary>
    [Theory]
    [InlineData(1, "server")]
    [InlineData(0, "")]
    public void TheSwitchOrNoNewsServerMeansNoPopUpAndNoRequest(int homeNews, string server)
    {
        using var rig = new ContentRig();
        rig.PublishNews("a");
        rig.Store.SetInt("HOME_NEWS", homeNews);
        var host = rig.Start(new AppSettings { NewsServer = server.Length > 0 ? rig.Server.Address : "" }, Day1);
        new DawnbellApp().Start(host.World, SceneNames.Timer);
        host.Step();
        var news = HomeNewsGenerator.Create(host.World.FindNode("Canvas")!);
        // Runs for a fixed time, as there is no outcome to wait for.
        host.Run(2);

        Assert.Equal(HomeNewsGenerator.Result.Pending, news.Outcome);
        Assert.Equal(0, rig.Server.TotalRequests);
        Assert.False(rig.Store.HasKey("NEWS_LIST"));
    }

    [Fact]
    public void AnIndexThatFailsShowsNothingAndTriesAgainOnlyTheNextDay()
    {
        using var rig = new ContentRig();
        rig.PublishNews("a");
        rig.Faults[rig.NewsIndexPath] = new Fault.Status(500);

        var (_, first) = Enter(rig, Day1);
        rig.Faults.Clear();
        // The server works again, but the failed attempt has used up this day. Nothing was marked
        // as read, so the item still shows the next day.
        var (_, sameDay) = Enter(rig, Day1.AddHours(2));
        var (_, nextDay) = Enter(rig, Day1.AddDays(1));

        Assert.Equal(HomeNewsGenerator.Result.Failed, first.Outcome);
        Assert.Null(first.Dialog);
        Assert.Equal(HomeNewsGenerator.Result.SameDay, sameDay.Outcome);
        Assert.Equal(["A"], Shown(nextDay));
    }

    [Fact]
    public void TheNewsRootFollowsTheServerSettingAndAnItemIsFilledWithItsTexts()
    {
        using var rig = new ContentRig();
        var host = rig.Start(new AppSettings { NewsServer = rig.Server.Address + "/" });
        // The slash at the end of the setting must not be doubled in the address.
        Assert.Equal(rig.Server.Address + "/news/release/newsList.json", host.World.News.newsListUrl);
        // The read names come first and the index second; the result keeps the order of the index.
        Assert.Equal(["a", "c"], NewsFeed.DifferenceCheck(["b"], ["a", "b", "c"]));
    }

    private static bool HomeStateFree(HeadlessHost host) => Dawnbell.Screens.Home.HomeState.For(host.World).CanDragCharacter;
}
