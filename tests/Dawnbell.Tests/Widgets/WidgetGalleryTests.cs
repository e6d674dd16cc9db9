/*
 * Loads the widget gallery scene in a headless host and checks that its widgets are present, that
 * its panels fit the screen vertically and that its buttons open dialogs. OpenGallery prepares the
 * scene for each test, and Components flattens the node tree so that widgets can be counted by
 * type.
 */
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Gallery;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public class WidgetGalleryTests
{
    private static HeadlessHost OpenGallery()
    {
        var host = new HeadlessHost();
        // Text tables and the scene registration must be in place before LoadScene; the one second
        // run then lets the scene build and settle.
        Localization.TestTables.Install(host.World);
        WidgetGallery.Register(host.World);
        host.World.Scenes.LoadScene(WidgetGallery.SceneName);
        host.Run(1f);
        return host;
    }

    /// <summary>
    /// Walks the tree depth first, listing a node's own components before those of its children.
    /// </summary>
    private static IEnumerable<Component> Components(Node node) =>
        node.Components.Concat(node.Children.SelectMany(Components));

    [Fact]
    public void TheGalleryShowsEveryWidgetOnTheScreen()
    {
        var host = OpenGallery();
        var all = Components(host.World.SceneRoot).ToList();
        // OfType also accepts derived types, so a subclass instance counts towards its base type.
        int Count<T>() => all.OfType<T>().Count();
        Assert.Equal(3, Count<NumberScroller>());
        Assert.Equal(2, Count<Switch>());
        Assert.Equal(1, Count<Slider>());
        Assert.Equal(1, Count<CustomButton>());
        Assert.Equal(1, Count<CheckButton>());
        Assert.Equal(1, Count<CheckMark>());
        Assert.Equal(1, Count<TextInputField>());
        Assert.Equal(1, Count<DragImageWithFinger>());
        Assert.Equal(5, Count<BasicPanel>());
        Assert.True(Count<ZuvaroButton>() >= 5);
        Assert.Contains("Widget gallery · Dawnbell", host.Canvas.Texts);
        Assert.Contains("07:30  ·  10分", host.Canvas.Texts);
        var canvas = host.World.CanvasRect;
        Assert.All(all.OfType<BasicPanel>(), p => Assert.True(p.Node.Rect.Bottom <= canvas.Bottom && p.Node.Rect.Y >= 0, $"{p.Node.Path} fits the screen"));
        // The host's default platform is neither Android nor Apple, so both platform-only nodes
        // stay hidden.
        Assert.False(host.World.FindPath("Canvas/Header/AndroidOnly")!.ActiveSelf);
        Assert.False(host.World.FindPath("Canvas/Header/AppleOnly")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Canvas/Dialogs/Body/Message", "お知らせ")]
    [InlineData("Canvas/Dialogs/Body/Error", "エラー発生!!")]
    [InlineData("Canvas/Dialogs/Body/Help", "ヘルプ")]
    public void TheDialogButtonsOpenTheirDialogs(string button, string title)
    {
        var host = OpenGallery();
        host.Tap(host.World.FindPath(button)!);
        host.Run(0.5f);
        Assert.Contains(title, host.Canvas.Texts);
        Assert.Equal(1, host.World.BackButton.Count);
        // Escape acts as the back button: it uses up the one entry the dialog added and closes it.
        host.Press(Key.Escape);
        host.Run(0.5f);
        Assert.Equal(0, host.World.BackButton.Count);
        // A closed dialog stays in the tree, inactive, so it can still be found here; Single also
        // proves that one tap made just one.
        var dialog = Assert.Single(Components(host.World.SceneRoot).OfType<AnimatedDialog>());
        Assert.False(dialog.Node.ActiveSelf);
    }
}
