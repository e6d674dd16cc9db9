using Dawnbell.Engine;
using Dawnbell.Engine.Headless;
using Dawnbell.Frame;

namespace Dawnbell.Tests.Frame;

public class FadeManagerTests
{
    [Fact]
    public void FadeOutTakesTheFadeTimeThenLoadsWithoutTouchingTheStack()
    {
        var host = new HeadlessHost();
        DawnbellApp.Start(host.World, SceneNames.Timer);
        host.Step();
        FadeManager.FadeOut(SceneNames.News);
        host.Run(FadeManager.fadeTime - 0.05f, 0.01f);
        Assert.Equal(SceneNames.Timer, host.World.Scenes.ActiveScene);
        Assert.InRange(FadeManager.alpha, 0.95f, 1f);
        Assert.Equal(Color.Black.WithAlpha(FadeManager.alpha), host.World.FindPath("CanvasFade/ImageFade")!.GetComponent<Image>()!.Color);
        host.Run(0.1f, 0.01f);
        Assert.Equal(SceneNames.News, host.World.Scenes.ActiveScene);
        Assert.Empty(StackSceneManager.Entries);
        Assert.Equal(1f, FadeManager.alpha);
    }

    [Fact]
    public void AFadeOutFromAScreenThatNeverFadedInLoadsOnTheNextFrame()
    {
        var host = new HeadlessHost();
        DawnbellApp.Start(host.World, SceneNames.Timer);
        host.Step();
        FadeManager.alpha = 1f;
        FadeManager.FadeOut(SceneNames.News);
        host.Step();
        host.Step();
        Assert.Equal(SceneNames.News, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void AFadeOutRequestedDuringAFadeInBeginsWhenTheFadeInEnds()
    {
        var host = new HeadlessHost();
        DawnbellApp.Start(host.World, SceneNames.Timer);
        host.Step();
        FadeManager.alpha = 1f;
        FadeManager.FadeIn();
        host.Run(0.5f);
        Assert.True(FadeManager.isFadeIn);
        var alphaBefore = FadeManager.alpha;
        FadeManager.FadeOut(SceneNames.News);
        host.Step();
        Assert.True(FadeManager.alpha < alphaBefore, "the fade-in goes on");
        Assert.True(host.RunUntil(() => !FadeManager.isFadeIn, 2));
        Assert.True(FadeManager.isFadeOut);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.News, FadeManager.fadeTime + 0.1f), "the fade-out runs on and loads its screen");
    }
}
