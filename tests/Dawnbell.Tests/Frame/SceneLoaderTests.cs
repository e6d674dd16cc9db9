/*
 * Runs the loading overlay in a headless host and checks its percentage and remaining-time texts,
 * when it shows, and that only one loader stays. StartLoader boots the app at Home and steps once
 * before taking the loader from Screens. The tests then call the loader directly, or load scenes
 * and step the host until the effect appears.
 */
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public class SceneLoaderTests
{
    private static SceneLoader StartLoader(HeadlessHost host)
    {
        Localization.TestTables.Install(host.World);
        new DawnbellApp().Start(host.World, SceneNames.Home);
        host.Step();
        return host.World.Screens.Loader!;
    }

    /// <summary>
    /// 0.999 gives 99, so the fraction is cut off and 100 does not appear before the load is
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50％")]
    [InlineData(0.999f, "99％")]
    [InlineData(0f, "0％")]
    [InlineData(1f, "100％")]
    public void PercentageIsTheWholePercentFollowedByTheFullWidthSign(float progress, string text)
    {
        var loader = StartLoader(new HeadlessHost());
        loader.SetPercentage(progress, 0.1f);
        Assert.Equal(text, loader.percentage.Text);
        Assert.Equal(progress, loader.fillBar.FillAmount);
    }

    /// <summary>
    /// Exactly 60 still reads as seconds. Both units are cut to whole numbers: 59.9 gives 59
    /// seconds, and 185 / 60 = 3.08 gives 3 minutes.
    /// </summary>
    [Theory]
    [InlineData(61f, "（あと約\u30001 分）")]
    [InlineData(60f, "（あと約\u300060 秒）")]
    [InlineData(59.9f, "（あと約\u300059 秒）")]
    [InlineData(185f, "（あと約\u30003 分）")]
    public void EstimateShowsMinutesAboveSixtySecondsElseSeconds(float seconds, string text) =>
        Assert.Equal(text, SceneLoader.EstimateText(Dawnbell.Localization.LocalizationMain.LoadBuiltIn(new Dawnbell.Platform.MemoryKeyValueStore()), seconds));

    [Fact]
    public void EstimateFollowsTheRateOfProgressAndKeepsItsTextWhenNothingMoved()
    {
        var loader = StartLoader(new HeadlessHost());
        loader.SetPercentage(0.1f, 1f);
        // Progress rose by 0.1 in 1 second and 0.8 remains, hence 8 seconds. The next call adds
        // time but no progress, which gives no usable rate, so the text stays.
        loader.SetPercentage(0.2f, 1f);
        Assert.Equal("（あと約\u30008 秒）", loader.estimateTime.Text);
        loader.SetPercentage(0.2f, 1f);
        Assert.Equal("（あと約\u30008 秒）", loader.estimateTime.Text);
    }

    [Theory]
    [InlineData(2048L, true)]
    [InlineData(2047L, false)]
    public void OverlayShowsOnlyWithEnoughMemoryYetTheLoadEventIsRaisedEitherWay(long memory, bool overlayShown)
    {
        var host = new HeadlessHost { SystemMemoryMegabytes = memory };
        var loader = StartLoader(host);
        var finished = new List<bool>();
        var shown = false;
        loader.ListenLoadEvent(finished.Add);
        host.World.Screens.LoadScene(SceneNames.Timer);
        Assert.True(host.World.BackButton.isBlockingBackButton);
        Assert.True(host.RunUntil(() =>
        {
            // Latched over the steps, because the overlay may be hidden again by the time the
            // event arrives.
            shown |= host.World.FindPath("LoadingOverlay/View")?.ActiveInHierarchy == true;
            return finished.Count > 0;
        }, 2));
        Assert.Equal(overlayShown, shown);
        Assert.Equal([true], finished);
        Assert.False(host.World.BackButton.isBlockingBackButton);
        Assert.Equal(SceneNames.Timer, host.World.Scenes.ActiveScene);

        host.World.Screens.LoadScene(SceneNames.Home);
        Assert.True(host.RunUntil(() => !host.World.Scenes.IsLoading, 2));
        host.Step();
        // The listener heard the first load only, so one registration does not cover a later load.
        Assert.Equal([true], finished);
        Assert.Same(loader, host.World.Screens.Loader);
    }

    [Fact]
    public void ASecondLoaderOverlayIsDestroyedAndTheFirstStays()
    {
        var host = new HeadlessHost();
        var loader = StartLoader(host);
        host.ExpectError("SceneLoader seems to be instantiated twice");
        var second = SceneLoader.Create(host.World);
        Assert.True(second.IsDestroyed);
        Assert.Same(loader, host.World.Screens.Loader);
    }
}
