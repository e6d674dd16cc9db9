/*
 * Taps through the Home menu to Quit and checks that the program ends at once with no alarm
 * switched on, and asks first when there is one. OpenHome prepares each test and returns with the
 * menu open. The tests then run the host after each tap, so that the dialog has opened or closed
 * before the next step.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Tests.Alarm;

namespace Dawnbell.Tests.Frame;

public class HomeQuitTests
{
    private const string MenuButton = "Canvas/HomeBar/MenuButton";
    private const string Quit = "Canvas/MenuPanel/Card/Quit";

    private static AlarmServiceFixture OpenHome(bool withActiveAlarm)
    {
        // The clock starts an hour before the alarm that may be written, so it does not ring in
        // the few seconds a test runs.
        var fixture = new AlarmServiceFixture("2026-01-05 06:00");
        if (withActiveAlarm)
        {
            fixture.WriteAlarm(0, "2026-01-05 07:00");
        }

        // The store and the language are set before Start, so they are in place when Home is
        // built. The dialog texts compared in the tests are the English ones.
        fixture.Host.Store.SetInt("Tutorial", 1);
        LocalizationMain.Install(fixture.Host.World, LocalizationMain.LoadBuiltIn(fixture.Host.Store)).CurrentLanguage = LanguageType.English;
        new DawnbellApp().Start(fixture.Host.World, SceneNames.Home);
        fixture.Host.Run(2);
        fixture.Host.Tap(fixture.Host.World.FindPath(MenuButton)!);
        // Gives the menu time to open, since the callers tap its Quit entry straight away.
        fixture.Host.Run(1.1f);
        return fixture;
    }

    [Fact]
    public void QuitWithNoAlarmSwitchedOnEndsAtOnce()
    {
        using var fixture = OpenHome(withActiveAlarm: false);
        fixture.Host.Tap(fixture.Host.World.FindPath(Quit)!);
        Assert.True(fixture.Host.QuitRequested);
    }

    [Fact]
    public void QuitWithAnActiveAlarmWarnsFirstAndTheBackKeyKeepsRunning()
    {
        using var fixture = OpenHome(withActiveAlarm: true);
        var host = fixture.Host;
        host.Tap(host.World.FindPath(Quit)!);
        var dialog = host.World.MessageDialogManager.Dialog;
        host.Run(1);
        Assert.False(host.QuitRequested);
        Assert.True(dialog.IsOpen);
        Assert.Equal("Quit Dawnbell?", dialog.titleText.Text);
        Assert.StartsWith("1 alarm is switched on: it will not ring", dialog.messageText.Text);
        Assert.Equal("Quit", dialog.buttonText.label!.Text);

        host.Press(Key.Escape);
        host.Run(1);
        Assert.False(dialog.IsOpen);
        Assert.False(host.QuitRequested);

        // The menu is still open behind the closed dialog, so Quit can be tapped again without the
        // menu button.
        host.Run(1);
        host.Tap(host.World.FindPath(Quit)!);
        host.Run(1);
        host.Tap(dialog.button.Node);
        Assert.True(host.RunUntil(() => host.QuitRequested, 2));
    }

    [Fact]
    public void CancelBesideQuitClosesTheDialogAndKeepsRunning()
    {
        using var fixture = OpenHome(withActiveAlarm: true);
        var host = fixture.Host;
        host.Tap(host.World.FindPath(Quit)!);
        var dialog = host.World.MessageDialogManager.Dialog;
        host.Run(1);
        Assert.True(dialog.CancelButton.Node.ActiveInHierarchy);
        Assert.Equal("Cancel", dialog.CancelButton.Node.Find("Label")!.GetComponent<Label>()!.Text);
        // Cancel ends before the Quit button begins, so the two cannot overlap.
        Assert.True(dialog.CancelButton.Node.Rect.Right <= dialog.button.Node.Rect.X);
        host.Tap(dialog.CancelButton.Node);
        host.Run(1);
        Assert.False(dialog.IsOpen);
        Assert.False(host.QuitRequested);
        // A closing handler left behind would make a later back key act on a dialog that is no
        // longer open.
        Assert.DoesNotContain(host.World.BackButton.Keys, key => key.EndsWith(".Close", StringComparison.Ordinal));

        host.World.MessageDialogManager.ShowDialog("Note", "A plain message");
        host.Run(1);
        // The same dialog object serves the plain message, so the Cancel button of the quit
        // question must be hidden again.
        Assert.False(dialog.CancelButton.Node.ActiveSelf);
    }
}
