/*
 * Runs the start-up sequence in a headless host: the logos fade in, stay and fade out, then the
 * fade manager brings in Home. The second test opens the alarm screen midway and checks that the
 * sequence's own move to Home does not replace it.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public class StartupTests
{
    [Fact]
    public void LogosFadeInStayFadeOutThenHomeFadesIn()
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World);
        host.Step();
        var startup = host.World.FindObjectOfType<Startup>()!;
        Assert.NotNull(startup);

        Assert.True(host.RunUntil(() => startup.logo.Color == Color.White, 2));
        Assert.Equal(Color.White, startup.logoPuppix.Color);
        // Stops just short of waitTime, where the logos must still be held.
        host.Run(startup.waitTime - 0.05f);
        Assert.Equal(Startup.StartupPhase.LogoON, startup.startupPhase);
        Assert.True(host.RunUntil(() => startup.startupPhase == Startup.StartupPhase.Wait, 3));
        Assert.True(host.World.FadeManager.isFadeOut);

        // Shortly before the fade ends the old scene must still be active; the next wait spans the
        // switch.
        host.Run(FadeManager.fadeTime - 0.1f);
        Assert.Equal(SceneNames.Startup, host.World.Scenes.ActiveScene);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Home, 0.3f));
        host.Step();
        Assert.True(host.World.FadeManager.isFadeIn);
        Assert.True(host.RunUntil(() => !host.World.FadeManager.isFadeIn, FadeManager.fadeTime + 0.1f));
        Assert.False(host.World.FindNode("CanvasFade")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void AnAlarmThatArrivesDuringTheLogosIsNotBuriedByTheFadeHome()
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World);
        host.Run(0.5f);
        host.World.FadeManager.FadeOut(SceneNames.AlarmJikan);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 10));
        // Keeps running after the alarm opens, so that a fade to Home still pending would show
        // itself.
        host.Run(5);
        Assert.Equal(SceneNames.AlarmJikan, host.World.Scenes.ActiveScene);
    }
}
