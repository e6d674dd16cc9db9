/*
 * Pins down the two places an alarm is stored: a file named by its id that holds the plain record,
 * and a key-value entry named AlarmInstance_ plus the id that holds the same record with
 * extraSetting added. Tests save through SaveData.Alarm or place raw files with the fixture, then
 * compare the exact text or load the alarm back from both halves. xUnit builds a new instance of
 * the class for each test, so each starts with its own fixture, which Dispose releases.
 */
using Dawnbell.Alarm;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmStoredFormTests : IDisposable
{
    /// <summary>
    /// Compared as exact text with the saved sample for id 3, so a change of member order, spacing
    /// or number format fails the test even if the JSON means the same.
    /// </summary>
    private const string PlainJsonText =
        "{\"ID\":3,\"isActive\":true,\"clock\":{\"year\":2026,\"month\":1,\"day\":5,\"hour\":7,\"minute\":30,\"second\":0},"
        + "\"repeater\":{\"isSunday\":false,\"isMonday\":true,\"isTuesday\":false,\"isWednesday\":false,\"isThursday\":false,"
        + "\"isFriday\":true,\"isSaturday\":false},\"isOnSnooze\":false,\"snoozeTime\":10}";

    /// <summary>
    /// Starts with a comma and ends with two braces because it replaces the final brace of the
    /// plain text: one closes extraSetting, the other the whole record. Japanese letters must stay
    /// unescaped, while quotes inside a value become a backslash and a quote.
    /// </summary>
    private const string ExtraJsonText =
        ",\"extraSetting\":{\"alarmID\":0,\"alarmVoiceSlot1_clipName\":\"/voices/ohayo.wav\",\"alarmVoiceSlot1_text\":\"おはよう\","
        + "\"alarmVoiceSlot2_clipName\":\"/voices/\\\"quoted\\\".wav\",\"alarmVoiceSlot2_text\":\"Good \\\"morning\\\"\","
        + "\"alarmVoiceSlot3_clipName\":\"\",\"alarmVoiceSlot3_text\":\"\",\"alarmVoiceSlot4_clipName\":\"\",\"alarmVoiceSlot4_text\":\"\","
        + "\"alarmVoiceSlot5_clipName\":\"\",\"alarmVoiceSlot5_text\":\"\",\"alarmBgmFilepath\":\"\"}}";

    private readonly AlarmDirectoryFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void FileHoldsThePlainRecordByteForByteUnderTheDecimalIdWithoutExtension()
    {
        Assert.True(fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(3)));

        Assert.Equal(["3"], Directory.GetFiles(fx.Directory).Select(Path.GetFileName));
        Assert.Equal(PlainJsonText, File.ReadAllText(fx.FileOf("3")));
    }

    [Fact]
    public void VoiceSettingsEntryHoldsTheFullRecordByteForByte()
    {
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(3));

        Assert.Equal(PlainJsonText[..^1] + ExtraJsonText, fx.Store.GetString("AlarmInstance_3"));
    }

    [Fact]
    public void NullStringsAreWrittenAsEmptyText()
    {
        var alarm = AlarmSamples.Alarm(0);
        // The null-forgiving operator lets null past the compiler, as a caller without nullable
        // checks could. Both fields must still come out as empty JSON strings, not as null.
        alarm.extraSetting.alarmBgmFilepath = null!;
        alarm.extraSetting.alarmVoiceSlot4_text = null!;

        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);

        var text = fx.Store.GetString("AlarmInstance_0");
        Assert.Contains("\"alarmVoiceSlot4_text\":\"\"", text, StringComparison.Ordinal);
        Assert.Contains("\"alarmBgmFilepath\":\"\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void PairRoundTripsThroughLoad()
    {
        var alarm = AlarmSamples.Alarm(1);
        // This change belongs to the plain half and the music path below to the voice settings, so
        // losing either half on loading shows up in the comparison.
        alarm.isOnSnooze = true;
        alarm.extraSetting.alarmBgmFilepath = "/music/morning.ogg";
        fx.Host.World.SaveData.Alarm.Save(alarm);
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);

        var loaded = fx.Host.World.SaveData.Alarm.Load(1)!;

        Assert.Equal(PlainJson.Serialize(alarm), PlainJson.Serialize(loaded));
    }

    [Fact]
    public void FileDecidesThePlainFieldsAndTheEntryOnlyTheVoiceSettings()
    {
        var entry = AlarmSamples.Alarm(2, active: true, hour: 9);
        // The two halves disagree on purpose: the entry says active at 9, the file inactive at 6.
        // Load and LoadAll must both take the file's values and still pick up the clip name from
        // the entry.
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(entry);
        fx.WriteFile("2", PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(2, active: false, hour: 6))));

        foreach (var loaded in new[] { fx.Host.World.SaveData.Alarm.Load(2)!, fx.Host.World.SaveData.Alarm.LoadAll().Single() })
        {
            Assert.False(loaded.isActive);
            Assert.Equal(6, loaded.clock.hour);
            Assert.Equal("/voices/ohayo.wav", loaded.extraSetting.alarmVoiceSlot1_clipName);
        }
    }

    [Fact]
    public void FileWithoutVoiceSettingsLoadsWithEmptySlots()
    {
        fx.WriteFile("4", PlainJson.Serialize(new AlarmInstance(AlarmSamples.Alarm(4))));

        var loaded = fx.Host.World.SaveData.Alarm.Load(4)!;

        Assert.Equal(4, loaded.ID);
        Assert.All(loaded.extraSetting.clipNames, c => Assert.Equal(string.Empty, c));
    }

    [Fact]
    public void PlainRecordCounterpartsReadAndWriteTheSameFiles()
    {
        Assert.True(fx.Host.World.AppToMyAlarmManager.SaveAlarmInstance(AlarmSamples.Alarm(3).WithoutGenericT));
        // LoadAll must pass over this unreadable file and still return alarm 3. Id 2 has no file
        // at all, for which LoadAlarmInstance gives null.
        fx.WriteFile("1", "{broken");

        Assert.Equal(PlainJsonText, File.ReadAllText(fx.FileOf("3")));
        Assert.Equal(3, fx.Host.World.AppToMyAlarmManager.LoadAlarmInstance(3)!.ID);
        Assert.Null(fx.Host.World.AppToMyAlarmManager.LoadAlarmInstance(2));
        Assert.Equal([3], fx.Host.World.AppToMyAlarmManager.LoadAll().Select(a => a.ID));
    }
}
