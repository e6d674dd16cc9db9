using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmReceiverTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "dawnbell-receiver-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new(new DateTimeOffset(2026, 1, 5, 6, 59, 0, TimeSpan.Zero));
    private readonly DesktopAlarmService service;

    public AlarmReceiverTests()
    {
        AudioSystem.Install(host.World, new SilentAudioOutput(), dataFolder);
        host.World.Services.Set(DataFolders.UnderDirectory(dataFolder));
        service = AlarmSetup.StartDesktopService(host.World, dataFolder);
        AlarmSetup.Register(new DawnbellApp()).Start(host.World, SceneNames.Home);
        host.Run(2);
    }

    public void Dispose()
    {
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

        host.Run(57);
        Assert.NotEqual(SceneNames.AlarmJikan, host.World.Scenes.ActiveScene);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 5));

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
        host.World.Messages.Send("AlarmReceiver", "OnAlarmReceive", "4");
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
    public void MessageThatIsNotADecimalIdIsIgnored()
    {
        host.World.Messages.Send("AlarmReceiver", "OnAlarmReceive", "three");
        host.Run(3);

        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        Assert.Equal(0, host.BringToFrontCount);
    }

    [Fact]
    public void AScreenWithAReceiverOfItsOwnKeepsTheLoadTimeOne()
    {
        var first = host.World.AlarmReceiver;
        var second = host.World.CreateNode("SceneReceiver");
        second.AddComponent<AlarmReceiver>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, host.World.AlarmReceiver);
        Assert.Equal("AlarmReceiver", first!.Node.Path);
        Assert.Same(host.World.PersistentRoot, first.Node.Parent);
    }
}
