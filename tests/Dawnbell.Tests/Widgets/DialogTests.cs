/*
 * Checks how message and error dialogs open, close and keep the back-key stack in step. The
 * constructor prepares a headless world with a sound recorder, text tables and a canvas, and the
 * tests then show dialogs through the managers and run the host until the animations end. Dialogs
 * are reached through the world's MessageDialogManager, which hands out the same dialog again when
 * another message is shown. Closing is animated, so the active state and the back stack are
 * checked after a run of half a second.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public sealed class DialogTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<SoundController.SE> sounds = [];
    private readonly Node canvas;

    public DialogTests()
    {
        host.World.UiSound.Player = sounds.Add;
        Localization.TestTables.Install(host.World);
        // Created under the registry's canvas name before a dialog is shown, because dialogs are
        // expected to become children of this node.
        canvas = host.World.CreateNode(ScreenRegistry.CanvasName);
        ScreenRegistry.Stretch(canvas);
        host.Run(0.5f);
    }

    public void Dispose() => host.Dispose();

    private MessageDialog OpenDialog(List<string> hooks)
    {
        // The hooks are attached after this call, since the dialog is fetched from the manager
        // afterwards. The opening has begun by then, so "before open" is never logged in the
        // expected list, while "after open" still is.
        host.World.MessageDialogManager.ShowDialog("お知らせ", "本文");
        var dialog = host.World.MessageDialogManager.Dialog;
        dialog.onBeforeOpen = () => hooks.Add("before open");
        dialog.onAfterOpen = () => hooks.Add("after open");
        dialog.onBeforeClose = () => hooks.Add("before close");
        dialog.onAfterClose = () => hooks.Add("after close");
        return dialog;
    }

    [Fact]
    public void ADialogClosedByTheBackKeyLeavesNoBackStackEntry()
    {
        var hooks = new List<string>();
        var dialog = OpenDialog(hooks);
        // The entry is present as soon as the dialog is shown, before its animation ends. Its key
        // is the full type name followed by the method name.
        Assert.Equal(["Dawnbell.Screens.Dialogs.AnimatedDialog.Close"], host.World.BackButton.Keys);
        host.Run(0.5f);
        Assert.True(dialog.Node.ActiveSelf);
        host.Press(Key.Escape);
        host.Run(0.5f);
        Assert.Equal(0, host.World.BackButton.Count);
        Assert.False(dialog.Node.ActiveSelf);
        Assert.False(dialog.IsOpen);
        Assert.Equal(["after open", "before close", "after close"], hooks);
    }

    [Fact]
    public void TheButtonClosesTheDialogWithTheBackSoundAndRemovesItsEntry()
    {
        // Pushed first so that it lies under the dialog's entry. Closing by the button must remove
        // the dialog's own entry and leave this one.
        host.World.BackButton.Push(HomeBack);
        var dialog = OpenDialog([]);
        host.Run(0.5f);
        host.Tap(dialog.button.Node);
        host.Run(0.5f);
        Assert.Equal([SoundController.SE.BUTTON_BACK], sounds);
        Assert.False(dialog.Node.ActiveSelf);
        Assert.Equal([$"{typeof(DialogTests).FullName}.{nameof(HomeBack)}"], host.World.BackButton.Keys);
    }

    [Fact]
    public void AButtonEventReplacesClosing()
    {
        var pressed = 0;
        // The callback takes the place of the default action, so the tap neither closes the dialog
        // nor plays the back sound.
        host.World.MessageDialogManager.ShowDialog("t", "m", () => pressed++);
        var dialog = host.World.MessageDialogManager.Dialog;
        host.Run(0.5f);
        host.Tap(dialog.button.Node);
        host.Run(0.5f);
        Assert.Equal(1, pressed);
        Assert.True(dialog.IsOpen);
        Assert.Empty(sounds);
    }

    [Fact]
    public void ErrorDialogHasARedTitleAndIsCreatedOnceUnderTheCanvas()
    {
        ErrorMessageManager.ShowDialog(host.World, "読み込みに失敗しました。");
        host.Run(0.5f);
        // Shown while the first error is still open. The sound plays again and the text is
        // replaced, but there must still be one dialog under the canvas and one back entry, or the
        // back key would need two presses.
        ErrorMessageManager.ShowDialog(host.World, "もう一度");
        host.Run(0.5f);
        var dialog = host.World.MessageDialogManager.Dialog;
        Assert.Equal([SoundController.SE.ERROR, SoundController.SE.ERROR], sounds);
        Assert.Single(canvas.Children, c => c.GetComponent<MessageDialog>() is not null);
        Assert.Equal(canvas, dialog.Node.Parent);
        Assert.Equal(("エラー発生!!", Theme.Danger), (dialog.titleText.Text, dialog.titleText.Color));
        Assert.Equal(("もう一度", Color.Black), (dialog.messageText.Text, dialog.messageText.Color));
        Assert.Contains("エラー発生!!", host.Canvas.Texts);
        Assert.Equal(1, host.World.BackButton.Count);
    }

    [Fact]
    public void OpeningAnimatesTheScrimAndPanelIn()
    {
        var dialog = OpenDialog([]);
        var panel = dialog.Node.Find("Panel")!;
        // After a single frame the panel must be partly faded in and below full size. This catches
        // both an animation that has not started and one that jumps to its end.
        host.Step();
        var early = panel.GetComponent<CanvasGroup>()!.Alpha;
        Assert.InRange(early, 0.01f, 0.6f);
        Assert.True(panel.Scale < 1);
        host.Run(0.4f);
        Assert.Equal((1f, 1f), (panel.GetComponent<CanvasGroup>()!.Alpha, panel.Scale));
    }

    /// <summary>
    /// Does nothing when called; it gives the back stack an entry whose key can be predicted from
    /// the type and method names.
    /// </summary>
    private void HomeBack()
    {
    }
}
