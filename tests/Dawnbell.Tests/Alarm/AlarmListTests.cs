/*
 * Exercises alarm storage against real files and stored keys. Tests write records through
 * SaveData.Alarm, or raw text through the fixture, then read them back through SaveData.Alarm or
 * AppToMyAlarmManager. An alarm lives in a file named by its bare id, while voice settings live
 * apart under keys such as AlarmInstance_1, so the two are saved and deleted by separate calls.
 * The last test runs a writer and a reader at the same time on one file.
 */
using Dawnbell.Alarm;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so ids saved by one theory row
    /// don't count in the next.
    /// </summary>
    private readonly AlarmDirectoryFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gaps are filled first and save order doesn't matter: 4, 0, 2, 1 leaves 3 free, and an empty
    /// store gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 }, 2)]
    [InlineData(new[] { 1, 2 }, 0)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 4, 0, 2, 1 }, 3)]
    public void FreeSlotIsTheSmallestUnusedId(int[] stored, int expected)
    {
        foreach (var id in stored)
        {
            fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(id));
        }

        Assert.Equal(expected, fx.Host.World.SaveData.Alarm.GetFreeSlotID());
    }

    [Theory]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(4, true, true)]
    public void FiveAlarmFilesBlockANewAlarmAndFilesOfOtherNamesDoNotCount(int alarms, bool strayFiles, bool canAdd)
    {
        for (var id = 0; id < alarms; id++)
        {
            fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(id));
        }

        if (strayFiles)
        {
            fx.WriteFile("notes.txt", "not an alarm");
            // Both this and the file named 5 hold well-formed alarms, so only their names can keep
            // them out of the count. With four real alarms, counting either one would reach the
            // limit and turn the expected true into false.
            fx.WriteFile("0~", PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(0))));
            fx.WriteFile("5", PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(5))));
        }

        Assert.Equal(canAdd, fx.Host.World.SaveData.Alarm.GetAlarmNumber() < SaveData.AlarmData.MAX_ALARM_NUMBER);
    }

    [Fact]
    public void SavingReplacesTheFileOfItsIdAndRemovesTheIdWithAnExtension()
    {
        fx.WriteFile("2", "{\"ID\":2,\"snoozeTime\":1}");
        fx.WriteFile("2.json", "{\"ID\":2,\"snoozeTime\":2}");
        // Ends in the same digit as the saved id, so a cleanup that matched names too loosely
        // would delete it.
        fx.WriteFile("12", "{\"ID\":12}");

        fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(2));

        Assert.Equal(["12", "2"], Directory.GetFiles(fx.Directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The sample's snoozeTime is 10, so neither old text, with 1 or 2, was read.
        Assert.Equal(10, fx.Host.World.SaveData.Alarm.Load(2)!.snoozeTime);
    }

    [Fact]
    public void LoadAllSortsByIdTakesTheIdFromTheFileNameAndSkipsDamagedFilesAndOtherNames()
    {
        fx.WriteFile("4", PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(4, minute: 44))));
        // Name and content disagree on purpose: the file is 0 but the record says 3. The pair (0,
        // 3) expected below is id 0 from the name with minute 3 from the content.
        fx.WriteFile("0", PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(3, minute: 3))));
        fx.WriteFile("1", "{\"ID\":1,\"isActive\":tr");
        fx.WriteFile("2", string.Empty);
        // Each holds a valid alarm with ID 3, so accepting any of these names would make id 3
        // appear to exist.
        foreach (var stray in new[] { "3~", "3.json", "..3", "03", "+3", "a", ".tmp-3-0123" })
        {
            fx.WriteFile(stray, PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(3))));
        }

        Assert.Equal([(0, 3), (4, 44)], fx.Host.World.SaveData.Alarm.LoadAll().Select(a => (a.ID, a.clock.minute)));
        // The result is sorted here, so this checks which ids the manager returns but not their
        // order.
        Assert.Equal([0, 4], fx.Host.World.AppToMyAlarmManager.LoadAll().Select(a => a.ID).Order());
        Assert.Null(fx.Host.World.SaveData.Alarm.Load(1));
        Assert.Null(fx.Host.World.SaveData.Alarm.Load(3));
        Assert.Null(fx.Host.World.AppToMyAlarmManager.LoadAlarmInstance(3));
        // Counting goes by name alone: 0, 1, 2 and 4 count, although 1 and 2 can't be loaded.
        Assert.Equal(4, fx.Host.World.SaveData.Alarm.GetAlarmNumber());
    }

    [Fact]
    public void DeleteRemovesTheFileAndReportsWhetherThereWasOne()
    {
        var alarm = AlarmSamples.Alarm(1);
        fx.Host.World.SaveData.Alarm.Save(alarm);
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);

        Assert.True(fx.Host.World.SaveData.Alarm.Delete(alarm));
        // Deleting the alarm file is not relied on to remove the voice settings; they need this
        // call of their own.
        fx.Host.World.SaveData.Alarm.DeleteAlarmVoiceSettings(1);

        Assert.False(fx.Host.World.SaveData.Alarm.Delete(alarm));
        Assert.Null(fx.Host.World.SaveData.Alarm.Load(1));
        Assert.False(fx.Store.HasKey("AlarmInstance_1"));
    }

    [Fact]
    public void VoiceSettingsListCoversIdsZeroToFourAndSkipsBadEntries()
    {
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(3));
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(0));
        // Id 7 is stored but lies outside the listed range, id 1 gets cut-off JSON and id 2 is
        // never written, which leaves 0 and 3.
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(7));
        fx.Store.SetString("AlarmInstance_1", "[1,2");

        Assert.Equal([0, 3], fx.Host.World.SaveData.Alarm.LoadAllAlarmVoiceSettings().Select(a => a.ID));
        Assert.Null(fx.Host.World.SaveData.Alarm.LoadAlarmVoiceSettings(1));
        Assert.Null(fx.Host.World.SaveData.Alarm.LoadAlarmVoiceSettings(2));
    }

    [Fact]
    public void ClearingVoiceSlotsKeepsTheMusicAndRewritesThePair()
    {
        var alarm = AlarmSamples.Alarm(0);
        alarm.extraSetting.alarmBgmFilepath = "/music/a.ogg";
        fx.Host.World.SaveData.Alarm.Save(alarm);
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);

        fx.Host.World.SaveData.Alarm.ClearAllVoiceSlots();

        // Reads the record again from storage, so the cleared slots must have been written and not
        // just changed in memory.
        var extra = fx.Host.World.SaveData.Alarm.Load(0)!.extraSetting;
        Assert.All(extra.clipNames.Concat(extra.texts), s => Assert.Equal(string.Empty, s));
        Assert.Equal("/music/a.ogg", extra.alarmBgmFilepath);
    }

    [Fact]
    public async Task AReaderNeverSeesHalfAFileWhileSavesReplaceIt()
    {
        var small = AlarmSamples.Alarm(0);
        var large = AlarmSamples.Alarm(0);
        // Makes the serialized text seven characters longer than the sample's 10, so a partial or
        // mixed write differs from both complete forms.
        large.snoozeTime = 123456789;
        // The file must exist before the reading loop starts, or the first read could fail.
        fx.Host.World.SaveData.Alarm.Save(small);
        var forms = new[] { small, large }.Select(a => PlainJson.Serialize(new AlarmInstance(a))).ToHashSet();
        var torn = new List<string>();

        var writer = Task.Run(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                fx.Host.World.AppToMyAlarmManager.SaveAlarmInstance(i % 2 == 0 ? large : small);
            }
        });
        while (!writer.IsCompleted)
        {
            // Each read must equal one of the two complete texts exactly; anything else is kept as
            // evidence of a torn write.
            var text = File.ReadAllText(fx.FileOf("0"));
            if (!forms.Contains(text))
            {
                torn.Add(text);
            }
        }

        // Awaiting rethrows an exception from the writer, which the loop above would take for
        // normal completion.
        await writer;
        Assert.Empty(torn);
        // After 300 replacements no helper file may remain beside the alarm.
        Assert.Equal(["0"], Directory.GetFiles(fx.Directory).Select(Path.GetFileName));
    }
}
