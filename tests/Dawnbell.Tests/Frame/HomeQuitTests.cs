using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Dialogs;
using Dawnbell.Tests.Alarm;

namespace Dawnbell.Tests.Frame;

public class HomeQuitTests
{
    private static AlarmServiceFixture OpenHome(bool withActiveAlarm)
    {
        var fixture = new AlarmServiceFixture("2026-01-05 06:00");
        if (withActiveAlarm)
        {
            fixture.WriteAlarm(0, "2026-01-05 07:00");
        }

        new DawnbellApp().Start(fixture.Host.World, SceneNames.Home);
        fixture.Host.Run(2);
        return fixture;
    }

    [Fact]
    public void QuitWithNoAlarmSwitchedOnEndsAtOnce()
    {
        using var fixture = OpenHome(withActiveAlarm: false);
        fixture.Host.Tap(fixture.Host.World.FindPath("Canvas/Menu/Quit")!);
        Assert.True(fixture.Host.QuitRequested);
    }

    [Fact]
    public void QuitWithAnActiveAlarmWarnsFirstAndTheBackKeyKeepsRunning()
    {
        using var fixture = OpenHome(withActiveAlarm: true);
        var host = fixture.Host;
        host.Tap(host.World.FindPath("Canvas/Menu/Quit")!);
        var dialog = host.World.MessageDialogManager.Dialog;
        host.Run(1);
        Assert.False(host.QuitRequested);
        Assert.True(dialog.IsOpen);
        Assert.Equal(DawnbellApp.QuitTitle, dialog.titleText.Text);
        Assert.Contains("1 alarm(s) active", dialog.messageText.Text);

        host.Press(Key.Escape);
        host.Run(1);
        Assert.False(dialog.IsOpen);
        Assert.False(host.QuitRequested);

        host.Tap(host.World.FindPath("Canvas/Menu/Quit")!);
        host.Run(1);
        host.Tap(dialog.button.Node);
        Assert.True(host.RunUntil(() => host.QuitRequested, 2));
    }
}
