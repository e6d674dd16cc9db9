using Dawnbell.Engine.Headless;
using Dawnbell.Frame;

namespace Dawnbell.Tests.Frame;

public class SceneStackTests
{
    private static HeadlessHost StartAt(string scene)
    {
        var host = new HeadlessHost();
        DawnbellApp.Start(host.World, scene);
        host.Step();
        return host;
    }

    private static void Settle(HeadlessHost host) => Assert.True(host.RunUntil(() => !host.World.Scenes.IsLoading, 2));

    [Fact]
    public void BackFromTimerOpenedFromHomeReturnsHomeAndHomeStaysOnTheStack()
    {
        var host = StartAt(SceneNames.Home);
        StackSceneManager.SceneChange(SceneNames.Timer);
        Settle(host);
        Assert.Equal(SceneNames.Timer, host.World.Scenes.ActiveScene);
        Assert.Equal([SceneNames.Home], StackSceneManager.Entries);

        StackSceneManager.BackScene();
        Settle(host);
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        StackSceneManager.BackScene();
        Settle(host);
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        Assert.Equal([SceneNames.Home], StackSceneManager.Entries);
    }

    [Fact]
    public void AScreenReachedFromAnotherScreenReturnsToIt()
    {
        var host = StartAt(SceneNames.Home);
        StackSceneManager.SceneChange(SceneNames.Alarm);
        Settle(host);
        StackSceneManager.SceneChange(SceneNames.Help);
        Settle(host);
        Assert.Equal([SceneNames.Alarm, SceneNames.Home], StackSceneManager.Entries);
        StackSceneManager.BackScene();
        Settle(host);
        Assert.Equal(SceneNames.Alarm, host.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(new string[0], SceneNames.Home, new[] { SceneNames.Home })]
    [InlineData(new[] { SceneNames.Home }, SceneNames.Home, new[] { SceneNames.Home })]
    [InlineData(new string[0], SceneNames.Timer, new[] { SceneNames.Home })]
    public void PushRules(string[] before, string pushed, string[] after)
    {
        StartAt(SceneNames.Home);
        foreach (var name in before)
        {
            StackSceneManager.SceneStackPush(name);
        }

        StackSceneManager.SceneStackPush(pushed);
        Assert.Equal(after, StackSceneManager.Entries);
    }

    [Fact]
    public void PopAndPeekOnAnEmptyOrHomeOnlyStack()
    {
        StartAt(SceneNames.Home);
        Assert.Equal("Null", StackSceneManager.SceneStackPeek());
        Assert.Equal("Null", StackSceneManager.SceneStackPop());
        StackSceneManager.SceneStackPush(SceneNames.Home);
        Assert.Equal(SceneNames.Home, StackSceneManager.SceneStackPop());
        Assert.Equal([SceneNames.Home], StackSceneManager.Entries);
    }

    [Fact]
    public void BackOnAnEmptyStackLoadsHomeDirectly()
    {
        var host = StartAt(SceneNames.News);
        StackSceneManager.BackScene();
        host.Step();
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
    }
}
