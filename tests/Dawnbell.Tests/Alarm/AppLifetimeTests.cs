/*
 * Checks how the program decides between hiding and quitting, and how it answers commands such as
 * show, close, register and quit. AppLifetime.Answer returns its reply text at once, while the
 * effect is checked after Host.Step has run the queued work on the main thread. The fixture's
 * clock starts at 06:00, so the alarms written here are still ahead.
 */
using Dawnbell.Alarm;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Alarm;

public sealed class AppLifetimeTests : IDisposable
{
    private readonly AlarmServiceFixture fx = new("2026-01-05 06:00:00");

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ClosingTheWindowHidesItWhileAnAlarmIsActiveAndQuitsOtherwise(bool active, bool quits)
    {
        fx.WriteAlarm(0, "2026-01-05 07:00", active: active);

        Assert.Equal(quits, AppLifetime.OnCloseRequested(fx.Host.World));
        // With no active alarm the window stays visible, because the close goes ahead and nothing
        // needs to be hidden. Hiding is for the case where the program must live on to ring.
        Assert.Equal(quits, fx.Host.WindowVisible);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void CloseCommandActsLikeTheCloseButton(bool active, bool quits)
    {
        fx.WriteAlarm(0, "2026-01-05 07:00", active: active);

        Assert.Equal("closing", AppLifetime.Answer(InstanceCommand.Close, fx.Host.World));
        fx.Host.Step();

        Assert.Equal(quits, fx.Host.QuitRequested);
        Assert.Equal(quits, fx.Host.WindowVisible);
    }

    [Fact]
    public void ShowCommandBringsTheWindowBackOnTheMainThread()
    {
        fx.Host.SetWindowVisible(false);

        Assert.Equal("shown", AppLifetime.Answer(InstanceCommand.Show, fx.Host.World));
        // Still hidden after the reply: the command must not touch the window before the main
        // thread takes its step.
        Assert.False(fx.Host.WindowVisible);
        fx.Host.Step();

        Assert.True(fx.Host.WindowVisible);
        Assert.Equal(1, fx.Host.BringToFrontCount);
    }

    [Fact]
    public void RegisterCommandReReadsFilesThatAnotherToolWrote()
    {
        fx.WriteAlarm(0, "2026-01-05 06:30");

        Assert.Equal("re-reading the alarm files", AppLifetime.Answer(InstanceCommand.Register, fx.Host.World));
        fx.Host.Step();
        // 1800 seconds lead from 06:00 to exactly 06:30, the time in the file that the command
        // made the service read.
        fx.Advance(1800);

        Assert.Equal(["0"], fx.Rung);
    }

    [Theory]
    [InlineData(2, "quitting; 2 alarms are active: they will not ring until Dawnbell runs again.")]
    [InlineData(1, "quitting; 1 alarm is active: it will not ring until Dawnbell runs again.")]
    [InlineData(0, "quitting")]
    public void QuitCommandWarnsAboutActiveAlarmsAndQuits(int active, string reply)
    {
        for (var id = 0; id < active; id++)
        {
            fx.WriteAlarm(id, "2026-01-05 07:00");
        }

        // An inactive alarm must not be counted, so with zero active ones the reply stays a bare
        // "quitting".
        fx.WriteAlarm(4, "2026-01-05 07:00", active: false);

        Assert.Equal(reply, AppLifetime.Answer(InstanceCommand.Quit, fx.Host.World));
        fx.Host.Step();
        Assert.True(fx.Host.QuitRequested);
    }
}
