/*
 * Pins the history StackSceneManager keeps for going back. Each test boots the app at a chosen
 * scene, changes or pushes scenes, and then compares ActiveScene and Entries. Entries lists the
 * newest first, and Home is the floor of the stack: it is not doubled and it survives a pop.
 */
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public class SceneStackTests
{
    private static HeadlessHost StartAt(string scene)
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World, scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// A scene change takes further steps to finish, so call this before looking at ActiveScene. It
    /// fails the test if loading does not end within the limit.
    /// </summary>
    private static void Settle(HeadlessHost host) => Assert.True(host.RunUntil(() => !host.World.Scenes.IsLoading, 2));

    [Fact]
    public void BackFromTimerOpenedFromHomeReturnsHomeAndHomeStaysOnTheStack()
    {
        var host = StartAt(SceneNames.Home);
        host.World.StackSceneManager.SceneChange(SceneNames.Timer);
        Settle(host);
        Assert.Equal(SceneNames.Timer, host.World.Scenes.ActiveScene);
        // The entry is the scene that was left, not the one now showing.
        Assert.Equal([SceneNames.Home], host.World.StackSceneManager.Entries);

        host.World.StackSceneManager.BackScene();
        Settle(host);
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        // Going back once more from Home must neither leave Home nor empty the stack.
        host.World.StackSceneManager.BackScene();
        Settle(host);
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        Assert.Equal([SceneNames.Home], host.World.StackSceneManager.Entries);
    }

    [Fact]
    public void AScreenReachedFromAnotherScreenReturnsToIt()
    {
        var host = StartAt(SceneNames.Home);
        host.World.StackSceneManager.SceneChange(SceneNames.Alarm);
        Settle(host);
        host.World.StackSceneManager.SceneChange(SceneNames.Help);
        Settle(host);
        // Leaving Alarm for Help put Alarm on top of the Home entry that the first change had
        // pushed.
        Assert.Equal([SceneNames.Alarm, SceneNames.Home], host.World.StackSceneManager.Entries);
        host.World.StackSceneManager.BackScene();
        Settle(host);
        Assert.Equal(SceneNames.Alarm, host.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// Pushing Home onto Home adds nothing, and pushing Timer onto an empty stack stores Home
    /// instead of Timer.
    /// </summary>
    [Theory]
    [InlineData(new string[0], SceneNames.Home, new[] { SceneNames.Home })]
    [InlineData(new[] { SceneNames.Home }, SceneNames.Home, new[] { SceneNames.Home })]
    [InlineData(new string[0], SceneNames.Timer, new[] { SceneNames.Home })]
    public void PushRules(string[] before, string pushed, string[] after)
    {
        var host = StartAt(SceneNames.Home);
        foreach (var name in before)
        {
            host.World.StackSceneManager.SceneStackPush(name);
        }

        host.World.StackSceneManager.SceneStackPush(pushed);
        Assert.Equal(after, host.World.StackSceneManager.Entries);
    }

    [Fact]
    public void PopAndPeekOnAnEmptyOrHomeOnlyStack()
    {
        var host = StartAt(SceneNames.Home);
        // An empty stack answers with the text "Null", not a null reference, so callers have to
        // compare strings.
        Assert.Equal("Null", host.World.StackSceneManager.SceneStackPeek());
        Assert.Equal("Null", host.World.StackSceneManager.SceneStackPop());
        host.World.StackSceneManager.SceneStackPush(SceneNames.Home);
        Assert.Equal(SceneNames.Home, host.World.StackSceneManager.SceneStackPop());
        Assert.Equal([SceneNames.Home], host.World.StackSceneManager.Entries);
    }

    [Fact]
    public void BackOnAnEmptyStackLoadsHomeDirectly()
    {
        var host = StartAt(SceneNames.News);
        // Starting at News pushes nothing, so the stack is empty here. One step must be enough to
        // reach Home, where the other tests wait with Settle.
        host.World.StackSceneManager.BackScene();
        host.Step();
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
    }
}
