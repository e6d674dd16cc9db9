/*
 * Steps the host through fades between screens and checks when the next scene loads. A fade-out
 * raises alpha to 1 over fadeTime and loads the scene when it gets there; a fade-in lowers alpha
 * again. A fade-out requested during a fade-in waits for its end.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public class FadeManagerTests
{
    [Fact]
    public void FadeOutTakesTheFadeTimeThenLoadsWithoutTouchingTheStack()
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World, SceneNames.Timer);
        host.Step();
        host.World.FadeManager.FadeOut(SceneNames.Stopwatch);
        // Small steps stop the run 0.05 s before the end, when alpha is almost 1 but the old scene
        // is still active.
        host.Run(FadeManager.fadeTime - 0.05f, 0.01f);
        Assert.Equal(SceneNames.Timer, host.World.Scenes.ActiveScene);
        Assert.InRange(host.World.FadeManager.alpha, 0.95f, 1f);
        Assert.Equal(Color.Black.WithAlpha(host.World.FadeManager.alpha), host.World.FindPath("CanvasFade/ImageFade")!.GetComponent<Image>()!.Color);
        host.Run(0.1f, 0.01f);
        Assert.Equal(SceneNames.Stopwatch, host.World.Scenes.ActiveScene);
        Assert.Empty(host.World.StackSceneManager.Entries);
        // Nothing here calls FadeIn, so the new scene stays covered.
        Assert.Equal(1f, host.World.FadeManager.alpha);
    }

    [Fact]
    public void AFadeOutFromAScreenThatNeverFadedInLoadsOnTheNextFrame()
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World, SceneNames.Timer);
        host.Step();
        // With alpha already at 1 the fade-out has nothing left to raise, so two steps are enough
        // instead of the whole fadeTime.
        host.World.FadeManager.alpha = 1f;
        host.World.FadeManager.FadeOut(SceneNames.News);
        host.Step();
        host.Step();
        Assert.Equal(SceneNames.News, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void AFadeOutRequestedDuringAFadeInBeginsWhenTheFadeInEnds()
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World, SceneNames.Timer);
        host.Step();
        host.World.FadeManager.alpha = 1f;
        host.World.FadeManager.FadeIn();
        host.Run(0.5f);
        Assert.True(host.World.FadeManager.isFadeIn);
        var alphaBefore = host.World.FadeManager.alpha;
        host.World.FadeManager.FadeOut(SceneNames.News);
        host.Step();
        Assert.True(host.World.FadeManager.alpha < alphaBefore, "the fade-in goes on");
        Assert.True(host.RunUntil(() => !host.World.FadeManager.isFadeIn, 2));
        // No step lies between the two checks: the waiting fade-out takes over as the fade-in
        // ends.
        Assert.True(host.World.FadeManager.isFadeOut);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.News, FadeManager.fadeTime + 0.1f));
    }
}
