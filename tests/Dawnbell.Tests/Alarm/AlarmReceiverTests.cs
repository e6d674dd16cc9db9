/*
 * Follows a ring from the desktop alarm service through AlarmReceiver to the ringing screen, in a
 * headless host on virtual time. The constructor installs audio and data folders, starts the
 * service and then the app on the home scene, so each test begins with a running program. Tests
 * then save and register an alarm, or call the receiver directly, and run the host until the
 * active scene changes.
 */
using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmReceiverTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so tests running in parallel don't share
    /// alarm files.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "dawnbell-receiver-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A Monday, one of the sample alarm's repeat days, one minute before the 07:00 used below.
    /// </summary>
    private readonly HeadlessHost host = new(new DateTimeOffset(2026, 1, 5, 6, 59, 0, TimeSpan.Zero));
    private readonly DesktopAlarmService service;

    public AlarmReceiverTests()
    {
        AudioSystem.Install(host.World, new SilentAudioOutput(), dataFolder);
        host.World.Services.Set(DataFolders.UnderDirectory(dataFolder));
        service = AlarmSetup.StartDesktopService(host.World, dataFolder);
        AlarmSetup.Register(new DawnbellApp()).Start(host.World, SceneNames.Home);
        // Leaves the clock at about 06:59:02, which the waits in the tests build on.
        host.Run(2);
    }

    public void Dispose()
    {
        // The service goes first because it works on the data folder, which is deleted last.
        service.Dispose();
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void DueAlarmOpensTheRingingScreenWithItsRecordAndTheWindowComesBack()
    {
        var alarm = AlarmSamples.Alarm(3, hour: 7, minute: 0);
        host.World.SaveData.Alarm.Save(alarm);
        host.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);
        host.World.AppToMyAlarmManager.RegisterAlarm();
        host.SetWindowVisible(false);

        // Brings the clock to about 06:59:59, just short of the due time, so the next check
        // catches an early ring.
        host.Run(57);
        Assert.NotEqual(SceneNames.AlarmJikan, host.World.Scenes.ActiveScene);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 5));

        // The scene becomes active only after the fade, so fadeTime is subtracted to get the
        // moment of the ring, 07:00:00 within a tenth of a second.
        Assert.Equal(new DateTimeOffset(2026, 1, 5, 7, 0, 0, TimeSpan.Zero), host.Clock.GetUtcNow().AddSeconds(-FadeManager.fadeTime), TimeSpan.FromSeconds(0.1));
        Assert.True(host.WindowVisible);
        Assert.Equal(1, host.BringToFrontCount);
        Assert.Equal("/voices/ohayo.wav", host.World.FindObjectOfType<AlarmJikanManager>()!.Alarm!.extraSetting.alarmVoiceSlot1_clipName);
        Assert.Equal("07:00", host.World.FindPath("Canvas/AlarmPanel/Clock")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAlarmThatCannotBeLoadedStillRingsAndWakeUpOrTheBackKeyGoHome(bool useBackKey)
    {
        // No alarm 4 was saved, so the receiver has an id without a record. The screen must still
        // open, with a null Alarm and the wake-up button that offers no snooze.
        host.World.Schedule(() => AlarmReceiver.Receive(host.World, 4));
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 3));
        host.Run(1.5f);
        Assert.Null(host.World.FindObjectOfType<AlarmJikanManager>()!.Alarm);
        Assert.True(host.World.FindPath("Canvas/AlarmPanel/NoSnoozeWakeup")!.ActiveInHierarchy);

        if (useBackKey)
        {
            host.Press(Key.Escape);
        }
        else
        {
            host.Tap(host.World.FindPath("Canvas/AlarmPanel/NoSnoozeWakeup")!);
        }

        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Home, 3));
    }

    [Fact]
    public void TheRingReachesTheReceiverAsATypedCallWhateverItsObjectIsNamed()
    {
        // No search by name: a receiver whose object is renamed (or a second object of its name) still gets the ring.
        host.World.AlarmReceiver!.Node.Name = "Renamed";
        host.World.CreateNode(AlarmReceiver.CLASS_NAME);
        var alarm = AlarmSamples.Alarm(1, hour: 7, minute: 0);
        host.World.SaveData.Alarm.Save(alarm);
        host.World.AppToMyAlarmManager.RegisterAlarm();

        // The alarm is due about 58 seconds from here; the limit of 70 leaves room for the fade.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 70));
        Assert.Equal(1, host.World.FindObjectOfType<AlarmJikanManager>()!.Alarm!.ID);
        // The ring is still listed as waiting while its screen is showing.
        Assert.Equal([1], host.World.AlarmReceiver!.WaitingRings);
    }

    [Fact]
    public void AScreenWithAReceiverOfItsOwnKeepsTheLoadTimeOne()
    {
        var first = host.World.AlarmReceiver;
        var second = host.World.CreateNode("SceneReceiver");
        second.AddComponent<AlarmReceiver>();

        // No frame runs in between, so adding the second receiver must destroy its node at once.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, host.World.AlarmReceiver);
        Assert.Equal("AlarmReceiver", first!.Node.Path);
        // Sitting under the persistent root is what keeps the receiver through scene changes.
        Assert.Same(host.World.PersistentRoot, first.Node.Parent);
    }
}
