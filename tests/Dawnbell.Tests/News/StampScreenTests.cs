/*
 * Tests the stamp card screen inside a headless host that runs the real app without a window. A
 * test stores a card if it needs one, starts the app on the stamp scene through Open, and compares
 * the stamps, texts and message with what was stored. Other tests cover the page layout, pushing
 * and resetting a single stamp, and the way from the home scene to the card and back. The host is
 * shared by the helpers of one test and disposed after it, and the card must be stored before Open
 * is called.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Stamps;
using Dawnbell.Storage;
using Dawnbell.Testing;

namespace Dawnbell.Tests.News;

public sealed class StampScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public StampScreenTests()
    {
        // The language is fixed before any scene starts, because the expected texts are the
        // English ones.
        host.World.Localization.CurrentLanguage = LanguageType.English;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A pushed value of -1 means that nothing is stored, and the screen must then look like an
    /// empty card. In the last row nine cards are completed but there are five places for them, so
    /// the message index stops at 5 while the text still says 9.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, "This card: 0 of 30", "Cards completed: 0")]
    [InlineData(12, 1, 1, "This card: 12 of 30", "Cards completed: 1")]
    [InlineData(29, 5, 5, "This card: 29 of 30", "Cards completed: 5")]
    [InlineData(3, 9, 5, "This card: 3 of 30", "Cards completed: 9")]
    public void TheScreenShowsTheStoredCard(int pushed, int completed, int message, string dailyText, string completeText)
    {
        if (pushed >= 0)
        {
            StampSeatInfo.SaveInfo(host.Store, pushed, completed);
        }

        // The raw stored text is taken before the screen opens and compared at the end, which
        // proves that looking at the card does not write to it.
        var before = SaveKeys.StampSeatInfo.Get(host.Store);
        var manager = Open();

        var shownDaily = Math.Max(pushed, 0);
        // Stamps fill from the front: with 12 stored, indexes 0 to 11 are pushed and 12 to 29 are
        // not.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i < shownDaily), manager.pusher.dailyStamps.Select(s => s.IsPushed));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < completed), manager.pusher.completeStamps.Select(s => s.IsPushed));
        Assert.Equal(message, manager.MessageIndex);
        Assert.Equal(dailyText, Text("Canvas/Card/DailyCount"));
        Assert.Equal(completeText, Text("Canvas/Card/CompleteCount"));
        Assert.Equal(host.World.Localization.GetValue("stamp.message." + message), Text("Canvas/Card/Message/Text"));
        Assert.Equal(before, SaveKeys.StampSeatInfo.Get(host.Store));
    }

    [Fact]
    public void ThePagesHoldTheDailyStampsInOrder()
    {
        var manager = Open();

        Assert.Equal(3, manager.pusher.stampCollections.Count);
        Assert.Equal(Enumerable.Range(1, 30).Select(d => "Stamp" + d), manager.pusher.dailyStamps.Select(s => s.Node.Name));
        // Index 10 is Stamp11, and it must sit on the second of the three pages.
        Assert.Equal("Page2", manager.pusher.dailyStamps[10].Node.Parent!.Name);
    }

    [Fact]
    public void PushingTwiceAndResettingAnEmptyStampOnlyLog()
    {
        var stamp = Open().pusher.dailyStamps[0];
        // Resetting an unpushed stamp and pushing a pushed one must both leave its state
        // unchanged, so the calls can be repeated without toggling it.
        stamp.ResetStamp();
        Assert.False(stamp.IsPushed);
        stamp.PushStamp();
        stamp.PushStamp();
        Assert.True(stamp.IsPushed);
        stamp.ResetStamp();
        Assert.False(stamp.IsPushed);
    }

    [Fact]
    public void HomeReachesTheCardAndTheBackKeyReturns()
    {
        host.Store.SetInt("Tutorial", 1);
        new DawnbellApp().Start(host.World, SceneNames.Home);
        host.Run(2);
        host.Tap(host.World.FindPath("Canvas/HomeBar/MenuButton")!);
        host.Run(1.1f);
        host.Tap(host.World.FindPath("Canvas/MenuPanel/Card/Stamp")!);
        // Scene changes take several frames, so the test steps the host until the scene is active
        // and gives up after 3 seconds.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Stamp, 3));
        host.Run(1.5f);

        host.Press(Key.Escape);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Home, 3));
    }

    /// <summary>
    /// Starts the app directly on the stamp scene and runs half a second before looking up the
    /// manager, so that its stamps and texts are in place when a test reads them.
    /// </summary>
    private StampManager Open()
    {
        new DawnbellApp().Start(host.World, SceneNames.Stamp);
        host.Run(0.5f);
        return host.World.FindObjectOfType<StampManager>()!;
    }

    private string Text(string path) => host.World.FindPath(path)!.GetComponent<Label>()!.Text;
}
