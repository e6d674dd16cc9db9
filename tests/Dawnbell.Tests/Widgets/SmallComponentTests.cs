/*
 * Covers several small components in a headless host: platform-dependent text and visibility, an
 * image dragged by the pointer, the help dialog and the panel header. Each case gets its own host,
 * which Dispose releases. The tests build nodes by hand, step or run the host so that components
 * and animations catch up, then read node state or the texts drawn on the canvas.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public sealed class SmallComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(DevicePlatform.Desktop, "android", false, false)]
    [InlineData(DevicePlatform.Android, "android", true, false)]
    [InlineData(DevicePlatform.IPhone, "ios", false, true)]
    [InlineData(DevicePlatform.MacOS, "ios", false, true)]
    public void PlatformTextsAndElements(DevicePlatform platform, string text, bool androidShown, bool iosShown)
    {
        host.World.Platform.Current = platform;
        var label = host.World.CreateNode("Text").AddComponent<Label>();
        var transport = label.Node.AddComponent<TextTransport>();
        transport.androidText = "android";
        transport.iOSText = "ios";
        // Both texts are assigned after the component was added, so switching the node off and on
        // gives it a fresh activation with the texts in place.
        label.Node.SetActive(false);
        label.Node.SetActive(true);
        var android = host.World.CreateNode("A");
        android.AddComponent<AndroidPlatform>();
        var ios = host.World.CreateNode("I");
        ios.AddComponent<iOSPlatform>();
        // Desktop takes the Android text yet shows neither platform element, so text choice and
        // visibility follow different rules.
        Assert.Equal((text, platform == DevicePlatform.Android && androidShown, iosShown), (label.Text, android.ActiveSelf, ios.ActiveSelf));
    }

    [Fact]
    public void ADraggedImageFollowsTheFinger()
    {
        var node = host.World.CreateNode("Picture");
        node.Size = new Vector2(200, 200);
        node.AddComponent<Image>();
        node.AddComponent<DragImageWithFinger>();
        var start = node.Rect.Center;
        host.Inject(InputEvent.Down(start));
        host.Step();
        // Offsets count from the press point, not from the previous move, so the node must end at
        // the last one, (120, -60), and not at their sum, (165, -30).
        foreach (var p in new[] { new Vector2(5, 0), new Vector2(40, 30), new Vector2(120, -60) })
        {
            host.Inject(InputEvent.Move(start + p));
            host.Step();
        }

        host.Inject(InputEvent.Up(start + new Vector2(120, -60)));
        host.Step();
        Assert.Equal(new Vector2(120, -60), node.Position);
    }

    [Fact]
    public void HelpDialogMovesIntoTheLayerAboveAndClosesWithTheBackSound()
    {
        var sounds = new List<SoundController.SE>();
        host.World.UiSound.Player = sounds.Add;
        try
        {
            var canvas = ScreenRegistry.Stretch(host.World.CreateNode("Canvas"));
            var dialog = UserSettingsHelpDialog.Create(canvas, "ヘルプ", "名前の呼び方を設定できます。");
            dialog.Open();
            // Gives the opening animation time to finish before the layout is measured and the
            // close button is tapped.
            host.Run(0.5f);
            Assert.Same(dialog, UserSettingsHelpDialog.Find(host.World));
            Assert.Equal(canvas, dialog.Node.Parent);
            // The dialog has become a direct child of the canvas by now, and no HelpLayer node may
            // remain there.
            Assert.Null(canvas.Find("HelpLayer"));
            Assert.Equal(new RectF(0, UserSettingsHelpDialog.TopInset, World.CanvasWidth, World.CanvasHeight - UserSettingsHelpDialog.TopInset), dialog.Node.Rect);
            host.Tap(dialog.CloseButton.Node);
            host.Run(0.5f);
            Assert.Equal([SoundController.SE.BUTTON_BACK], sounds);
            Assert.False(dialog.Node.ActiveSelf);
            // Closing must also take the dialog's entry off the back button stack, or a later back
            // press would go to a hidden dialog.
            Assert.Equal(0, host.World.BackButton.Count);
        }
        finally
        {
            host.World.UiSound.Player = host.World.UiSound.Default;
        }
    }

    [Fact]
    public void BasicPanelShowsItsHeader()
    {
        var panel = BasicPanel.Create(host.World.SceneRoot, "Panel", Vector2.Zero, new Vector2(800, 600), "設定");
        // Changed after creation, so the drawn header has to follow the property and not only the
        // title passed to Create.
        panel.headerText = "Settings";
        host.Step();
        Assert.Contains("Settings", host.Canvas.Texts);
        Assert.True(panel.Body.Rect.Y > panel.Node.Rect.Y + BasicPanel.HeaderHeight);
    }
}
