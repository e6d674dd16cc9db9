using Dawnbell.Alarm;
using Dawnbell.Frame;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmDirectoryUnknownTests
{
    [Fact]
    public void WithoutADirectoryReadsFindNothingAndSavesFail()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Service.Failing = true;
        AppToMyAlarmManager.InitializeJavaClass();

        Assert.Equal(0, SaveData.Alarm.GetAlarmNumber());
        Assert.Empty(SaveData.Alarm.LoadAll());
        Assert.Null(SaveData.Alarm.Load(0));
        Assert.False(SaveData.Alarm.Save(AlarmSamples.Alarm(0)));
        Assert.False(SaveData.Alarm.Delete(AlarmSamples.Alarm(0)));
    }

    [Fact]
    public void AMissingDirectoryReadsAsEmptyAndIsCreatedBySave()
    {
        using var fx = new AlarmDirectoryFixture();

        Assert.False(Directory.Exists(fx.Directory));
        Assert.Empty(SaveData.Alarm.LoadAll());
        Assert.True(SaveData.Alarm.Save(AlarmSamples.Alarm(0)));
        Assert.Equal(1, SaveData.Alarm.GetAlarmNumber());
    }

    [Fact]
    public void PathIsCachedOnceKnownAndAskedAgainAfterAFailure()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Service.Failing = true;
        AppToMyAlarmManager.InitializeJavaClass();
        var asked = fx.Service.PathRequests;

        Assert.Equal(string.Empty, AppToMyAlarmManager.AlarmSaveDataPath);
        fx.Service.Failing = false;
        Assert.Equal(fx.Directory, AppToMyAlarmManager.AlarmSaveDataPath);
        Assert.Equal(fx.Directory, AppToMyAlarmManager.AlarmSaveDataPath);

        Assert.Equal(asked + 2, fx.Service.PathRequests);
    }

    [Fact]
    public void RegisterFailuresAreSwallowedAndCancelFailuresRaiseTheirMessage()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Service.Failing = true;

        AppToMyAlarmManager.RegisterAlarm();
        var e = Assert.Throws<InvalidOperationException>(() => AppToMyAlarmManager.CancelAlarm(2));

        Assert.Equal("Failed to cancel an alarm.", e.Message);
    }
}
