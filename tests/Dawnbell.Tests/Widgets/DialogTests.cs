using Dawnbell.Engine;
using Dawnbell.Engine.Headless;
using Dawnbell.Frame;
using Dawnbell.Frame.Dialogs;
using Dawnbell.Frame.UI;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Widgets;

public sealed class DialogTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<SoundController.SE> sounds = [];
    private readonly Node canvas;

    public DialogTests()
    {
        UiSound.Player = sounds.Add;
        Localization.TestTables.Install(host.World);
        canvas = host.World.CreateNode(ScreenRegistry.CanvasName);
        ScreenRegistry.Stretch(canvas);
        host.Run(0.5f);
    }

    public void Dispose() => UiSound.Player = UiSound.Default;

    private MessageDialog OpenDialog(List<string> hooks)
    {
        MessageDialogManager.instance.ShowDialog("お知らせ", "本文");
        var dialog = MessageDialogManager.instance.Dialog;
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
        Assert.Equal(["Dawnbell.Frame.Dialogs.ErrorMessage.Close"], BackButton.Instance.Keys);
        host.Run(0.5f);
        Assert.True(dialog.Node.ActiveSelf);
        host.Press(Key.Escape);
        host.Run(0.5f);
        Assert.Equal(0, BackButton.Instance.Count);
        Assert.False(dialog.Node.ActiveSelf);
        Assert.False(dialog.IsOpen);
        Assert.Equal(["after open", "before close", "after close"], hooks);
    }

    [Fact]
    public void TheButtonClosesTheDialogWithTheBackSoundAndRemovesItsEntry()
    {
        BackButton.Instance.Push(HomeBack);
        var dialog = OpenDialog([]);
        host.Run(0.5f);
        host.Tap(dialog.button.Node);
        host.Run(0.5f);
        Assert.Equal([SoundController.SE.BUTTON_BACK], sounds);
        Assert.False(dialog.Node.ActiveSelf);
        Assert.Equal([$"{typeof(DialogTests).FullName}.{nameof(HomeBack)}"], BackButton.Instance.Keys);
    }

    [Fact]
    public void AButtonEventReplacesClosing()
    {
        var pressed = 0;
        MessageDialogManager.instance.ShowDialog("t", "m", () => pressed++);
        var dialog = MessageDialogManager.instance.Dialog;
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
        ErrorMessageManager.ShowDialog("読み込みに失敗しました。");
        host.Run(0.5f);
        ErrorMessageManager.ShowDialog("もう一度");
        host.Run(0.5f);
        var dialog = MessageDialogManager.instance.Dialog;
        Assert.Equal([SoundController.SE.ERROR, SoundController.SE.ERROR], sounds);
        Assert.Single(canvas.Children, c => c.GetComponent<MessageDialog>() is not null);
        Assert.Equal(canvas, dialog.Node.Parent);
        Assert.Equal(("エラー発生!!", Theme.Danger), (dialog.titleText.Text, dialog.titleText.Color));
        Assert.Equal(("もう一度", Color.Black), (dialog.messageText.Text, dialog.messageText.Color));
        Assert.Contains("エラー発生!!", host.Canvas.Texts);
        Assert.Equal(1, BackButton.Instance.Count);
    }

    [Fact]
    public void OpeningAnimatesTheScrimAndPanelIn()
    {
        var dialog = OpenDialog([]);
        var panel = dialog.Node.Find("Panel")!;
        host.Step();
        var early = panel.GetComponent<CanvasGroup>()!.Alpha;
        Assert.InRange(early, 0.01f, 0.6f);
        Assert.True(panel.Scale < 1);
        host.Run(0.4f);
        Assert.Equal((1f, 1f), (panel.GetComponent<CanvasGroup>()!.Alpha, panel.Scale));
    }

    private void HomeBack()
    {
    }
}
