/*
 * Checks when a login-start entry file appears in or vanishes from an autostart folder. A
 * temporary folder stands for the autostart folder, and the alarm editor fixture supplies the
 * world and the key store. Install puts a LoginStart into the world's services. Saving an alarm
 * and calling RegisterAlarm then lets it act, so Install must come first.
 */
using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Storage;
using Dawnbell.Tests.Alarm.Editor;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm;

public sealed class LoginStartTests : IDisposable
{
    private readonly TempFolder autostart = new();
    private readonly AlarmEditorFixture fx = new();

    public void Dispose()
    {
        fx.Dispose();
        autostart.Dispose();
    }

    private string Entry => autostart.File(AutostartEntry.FileName);

    /// <summary>
    /// The store passed in is the fixture's own, so what LoginStart remembers can be read back
    /// through fx.Store. One argument holds a space on purpose, to exercise quoting in the entry.
    /// </summary>
    private LoginStart Install(bool enabled)
    {
        var loginStart = new LoginStart(autostart.Path, ["/usr/bin/dawnbell", "--data-dir", "/data dir"], enabled, fx.Store);
        fx.World.Services.Set(loginStart);
        return loginStart;
    }

    // Each case: the setting, the alarms saved (true: active), whether the user removed the entry after the first save; the entry at the end.
    [Theory]
    [InlineData("the first active alarm installs it", true, "1", false, true)]
    [InlineData("inactive alarms do not", true, "0", false, false)]
    [InlineData("an alarm switched on later does", true, "0|1", false, true)]
    [InlineData("one the user removed stays removed", true, "1|1", true, false)]
    [InlineData("the setting off: never", false, "1", false, false)]
    public void SavingAlarmsInstallsTheEntryOnce(string name, bool enabled, string saves, bool removedBetween, bool installed)
    {
        _ = name;
        Install(enabled);
        foreach (var (active, i) in saves.Split('|').Select((s, i) => (s == "1", i)))
        {
            if (i == 1 && removedBetween)
            {
                // The second save must not write the file again, so a missing file alone is no
                // reason to install it.
                File.Delete(Entry);
            }

            fx.Keep(AlarmEditorFixture.Alarm(0, 7, 0, active));
            fx.World.AppToMyAlarmManager.RegisterAlarm();
        }

        Assert.Equal(installed, File.Exists(Entry));
        if (installed)
        {
            // Only the argument with a space is quoted, and --background follows the command given
            // to Install.
            Assert.Contains("Exec=/usr/bin/dawnbell --data-dir \"/data dir\" --background\n", File.ReadAllText(Entry), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheSettingOffRemovesAnEntryAtStart()
    {
        AutostartEntry.Write(autostart.Path, ["/usr/bin/dawnbell"]);

        Install(enabled: false).Apply();

        Assert.False(File.Exists(Entry));
    }

    [Fact]
    public void TheAlarmListSaysOnceThatDawnbellStartsAtLoginWithoutStandingInTheWay()
    {
        Install(enabled: true);
        fx.OpenScene();
        var notice = fx.Node("AlarmManager/LoginStart");
        Assert.False(notice.ActiveInHierarchy);

        fx.Keep(AlarmEditorFixture.Alarm(0, 7, 0));
        fx.World.AppToMyAlarmManager.RegisterAlarm();
        fx.List.Reload();

        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("アラームが鳴るように、Dawnbellはログイン時に起動します。", notice.GetComponentInChildren<Label>()!.Text);
        Assert.False(fx.World.MessageDialogManager.Dialog.IsOpen);
        Assert.True(SaveKeys.LoginStartNoticeShown.Get(fx.Store));

        // Reopening the scene hides the notice, because LoginStartNoticeShown was stored when it
        // was first displayed.
        fx.OpenScene();
        Assert.False(fx.Node("AlarmManager/LoginStart").ActiveInHierarchy);
    }
}
