/*
 * Checks how alarm saves and the alarm manager behave when the service cannot name a directory, or
 * names one that does not exist yet. Each test builds its own fixture and declares the error lines
 * it may cause, since the host otherwise throws for them on Dispose.
 */
using Dawnbell.Alarm;
using Dawnbell.Screens;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmDirectoryUnknownTests
{
    [Fact]
    public void WithoutADirectoryReadsFindNothingAndSavesFail()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Host.ExpectError("service down");
        fx.Host.ExpectError("no alarm directory");
        fx.Service.Failing = true;
        // Initialised again under the failing service, so the reads and saves below have no
        // directory to work with.
        fx.Host.World.AppToMyAlarmManager.InitializeJavaClass();

        Assert.Equal(0, fx.Host.World.SaveData.Alarm.GetAlarmNumber());
        Assert.Empty(fx.Host.World.SaveData.Alarm.LoadAll());
        Assert.Null(fx.Host.World.SaveData.Alarm.Load(0));
        Assert.False(fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(0)));
        Assert.False(fx.Host.World.SaveData.Alarm.Delete(AlarmSamples.Alarm(0)));
    }

    [Fact]
    public void AMissingDirectoryReadsAsEmptyAndIsCreatedBySave()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Host.ExpectError("service down");
        fx.Host.ExpectError("no alarm directory");

        // The fixture made the root alone, so the save below has to create the directory.
        Assert.False(Directory.Exists(fx.Directory));
        Assert.Empty(fx.Host.World.SaveData.Alarm.LoadAll());
        Assert.True(fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(0)));
        Assert.Equal(1, fx.Host.World.SaveData.Alarm.GetAlarmNumber());
    }

    [Fact]
    public void PathIsCachedOnceKnownAndAskedAgainAfterAFailure()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Host.ExpectError("service down");
        fx.Host.ExpectError("no alarm directory");
        fx.Service.Failing = true;
        fx.Host.World.AppToMyAlarmManager.InitializeJavaClass();
        // Requests made during set-up form the baseline, so the count below covers the three reads
        // alone.
        var asked = fx.Service.PathRequests;

        Assert.Equal(string.Empty, fx.Host.World.AppToMyAlarmManager.AlarmSaveDataPath);
        fx.Service.Failing = false;
        Assert.Equal(fx.Directory, fx.Host.World.AppToMyAlarmManager.AlarmSaveDataPath);
        Assert.Equal(fx.Directory, fx.Host.World.AppToMyAlarmManager.AlarmSaveDataPath);

        // Three reads make two requests: the failure is not cached, the next request succeeds, and
        // the last read is answered from the cache.
        Assert.Equal(asked + 2, fx.Service.PathRequests);
    }

    [Fact]
    public void RegisterFailuresAreSwallowedAndCancelFailuresRaiseTheirMessage()
    {
        using var fx = new AlarmDirectoryFixture();
        fx.Host.ExpectError("service down");
        fx.Host.ExpectError("no alarm directory");
        fx.Service.Failing = true;

        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        // The service's IOException reaches the caller as an InvalidOperationException, while the
        // register call above returns normally.
        var e = Assert.Throws<InvalidOperationException>(() => fx.Host.World.AppToMyAlarmManager.CancelAlarm(2));

        Assert.Equal("Failed to cancel an alarm.", e.Message);
    }
}
