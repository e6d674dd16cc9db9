/*
 * Drives the alarm editor object directly, with no scene opened, and checks what each outcome
 * leaves behind. A session begins with StartNew or Open, which put a working alarm in
 * alarmInstance_temp, and ends with Save, Cancel or Delete. Results are read in three places: the
 * alarm's file, its voice settings entry in the key-value store, and the ordered list of calls the
 * service recorded. Open already records a cancel call for the alarm's pending ring, so later
 * expectations start from it or clear the list first. The clock starts on Monday 2026-01-05 at
 * 07:00, which puts times such as 06:30 in the past.
 */
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm.Editor;

public sealed class AlarmEditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so worlds, folders and recorded
    /// calls are not shared between tests.
    /// </summary>
    private readonly AlarmEditorFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void ANewAlarmTakesTheFreeIdNowAndTheFirstCatalogueEntriesLeavingLaterSlotsEmpty()
    {
        // Id 0 is taken here, so the new alarm has to receive 1.
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 0));
        // With the clock at 07:00:42, the expected 07:00:00 shows that a new alarm drops the
        // seconds.
        fx.Host.Clock.Advance(TimeSpan.FromSeconds(42));

        var alarm = fx.Editor.StartNew(AlarmEditorFixture.ThreeVoices);

        Assert.Equal(1, alarm.ID);
        Assert.True(alarm.isActive);
        Assert.Equal((7, 0, 0), (alarm.clock.hour, alarm.clock.minute, alarm.clock.second));
        Assert.False(alarm.repeater.isAlarmRepeating);
        Assert.Equal(0, alarm.snoozeTime);
        // There are five slots and three catalogue entries, so slots 3 and 4 hold empty strings
        // rather than null or a repeated voice.
        Assert.Equal(["/voices/a.wav", "/voices/b.wav", "/voices/c.wav", string.Empty, string.Empty], alarm.extraSetting.clipNames);
        Assert.Equal(["a.wav", "b.wav", "c.wav", string.Empty, string.Empty], alarm.extraSetting.texts);
        Assert.False(fx.Editor.isEditing);
        // Starting an alarm reserves nothing on disk. A file named after the id appears only once
        // Save succeeds.
        Assert.DoesNotContain(Directory.GetFiles(fx.AlarmDirectory), f => Path.GetFileName(f) == "1");
    }

    /// <summary>
    /// The stored alarm rings at 07:30. A new alarm at 07:30 clashes and one at 07:31 does not,
    /// while the stored alarm may be saved again at 07:30 because it does not clash with itself.
    /// </summary>
    [Theory]
    [InlineData(false, 7, 30, AlarmEditor.SaveResult.SameTimeExists)]
    [InlineData(false, 7, 31, AlarmEditor.SaveResult.Saved)]
    [InlineData(true, 7, 30, AlarmEditor.SaveResult.Saved)]
    public void AnotherAlarmsTimeIsRefusedAndTheAlarmsOwnTimeIsAccepted(bool editStored, int hour, int minute, AlarmEditor.SaveResult expected)
    {
        var stored = fx.Keep(AlarmEditorFixture.Alarm(0, 7, 30));
        var before = fx.FileText(0);
        if (editStored)
        {
            fx.Editor.Open(fx.World.SaveData.Alarm.Load(0)!);
        }
        else
        {
            fx.Editor.StartNew(AlarmEditorFixture.ThreeVoices);
        }

        var result = fx.Editor.Save(hour, minute, 10, stored.repeater);

        Assert.Equal(expected, result);
        var files = Directory.GetFiles(fx.AlarmDirectory).Length;
        // Only a saved new alarm adds a second file; a refusal, or a rewrite of file 0, leaves
        // one.
        Assert.Equal(expected == AlarmEditor.SaveResult.Saved && !editStored ? 2 : 1, files);
        if (result == AlarmEditor.SaveResult.SameTimeExists)
        {
            Assert.Equal(before, fx.FileText(0));
            Assert.NotNull(fx.Editor.alarmInstance_temp);
            Assert.DoesNotContain("register", fx.Service.Calls);
        }
        else
        {
            Assert.Null(fx.Editor.alarmInstance_temp);
            // The last call is examined because the edited case has an earlier cancel, and only
            // the prefix is compared because the id is 0 or 1 depending on the case.
            Assert.StartsWith("saved ", fx.Service.Calls[^1], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SavingMovesTheAlarmToItsNextRingAndWritesThePair()
    {
        fx.Editor.StartNew(AlarmEditorFixture.ThreeVoices);
        var weekdays = AlarmInstanceRepeater.Of(DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday);

        Assert.Equal(AlarmEditor.SaveResult.Saved, fx.Editor.Save(6, 30, 10, weekdays));

        // Monday 07:00 now: 06:30 has passed, so the next weekday is Tuesday.
        Assert.Equal("{\"ID\":0,\"isActive\":true,\"clock\":{\"year\":2026,\"month\":1,\"day\":6,\"hour\":6,\"minute\":30,\"second\":0},\"repeater\":{\"isSunday\":false,\"isMonday\":true,\"isTuesday\":true,\"isWednesday\":true,\"isThursday\":true,\"isFriday\":true,\"isSaturday\":false},\"isOnSnooze\":false,\"snoozeTime\":10}", fx.FileText(0));
        // The voices are absent from the JSON above and live in the store entry. Field names count
        // from one, so slot index 1, filled with b.wav, is alarmVoiceSlot2.
        var entry = fx.World.SaveData.Alarm.LoadAlarmVoiceSettings(0)!;
        Assert.Equal("b.wav", entry.extraSetting.alarmVoiceSlot2_text);
    }

    [Fact]
    public void CancelLeavesTheRecordAndPlansTheWithdrawnRingAgain()
    {
        fx.Keep(AlarmEditorFixture.Alarm(2, 8, 15));
        var before = fx.FileText(2);
        var beforeEntry = fx.Store.GetString("AlarmInstance_2", string.Empty);

        var working = fx.Editor.Open(fx.World.SaveData.Alarm.Load(2)!);
        // One change belongs to the file and the other to the store entry, so a leak of unsaved
        // edits into either half would be noticed.
        working.snoozeTime = 30;
        working.extraSetting.SetSlot(0, "/other.wav", "other");
        Assert.Equal(["cancel 2"], fx.Service.Calls);
        fx.Editor.Cancel();

        Assert.Equal(before, fx.FileText(2));
        Assert.Equal(beforeEntry, fx.Store.GetString("AlarmInstance_2", string.Empty));
        Assert.Equal(["cancel 2", "register"], fx.Service.Calls);
        Assert.Null(fx.Editor.alarmInstance_temp);
    }

    [Fact]
    public void DeleteRemovesFileAndEntryAndTellsTheService()
    {
        fx.Keep(AlarmEditorFixture.Alarm(1, 9, 0));
        fx.Editor.Open(fx.World.SaveData.Alarm.Load(1)!);
        // Removes the cancel call made by Open, leaving only what Delete reports.
        fx.Service.Calls.Clear();

        fx.Editor.Delete();

        Assert.Empty(Directory.GetFiles(fx.AlarmDirectory));
        Assert.False(fx.Store.HasKey("AlarmInstance_1"));
        Assert.Equal(["deleted 1"], fx.Service.Calls);
    }

    [Fact]
    public void ASaveThatCannotWriteTheFileKeepsTheEditorOpenAndWritesNothing()
    {
        fx.Editor.StartNew(AlarmEditorFixture.ThreeVoices);
        // The failing flag and both expected errors are set before InitializeJavaClass runs again,
        // so that the failure is already in force there and in the Save that follows.
        fx.Service.Failing = true;
        fx.Host.ExpectError("AppToMyAlarmManager");
        fx.Host.ExpectError("AlarmFiles.Write");
        fx.World.AppToMyAlarmManager.InitializeJavaClass();

        Assert.Equal(AlarmEditor.SaveResult.WriteFailed, fx.Editor.Save(6, 0, 0, default));

        Assert.NotNull(fx.Editor.alarmInstance_temp);
        // A failed file write must not leave a voice entry behind for an alarm that has no file.
        Assert.False(fx.Store.HasKey("AlarmInstance_0"));
    }

    [Fact]
    public void SwitchingWritesTheStateWithdrawsThePendingRingAndHandsTheAlarmToTheService()
    {
        var alarm = fx.Keep(AlarmEditorFixture.Alarm(0, 6, 45, active: false));
        // Set after Keep, so only the object handed to Switch carries the snooze; the stored copy
        // must come back without it.
        alarm.isOnSnooze = true;

        fx.Editor.Switch(alarm, true);

        var stored = fx.World.SaveData.Alarm.Load(0)!;
        Assert.True(stored.isActive);
        Assert.False(stored.isOnSnooze);
        // The sample alarm repeats on Monday and Friday. Monday 06:45 has passed by 07:00, so
        // switching it on moves it to Friday the 9th.
        Assert.Equal((2026, 1, 9, 6, 45), (stored.clock.year, stored.clock.month, stored.clock.day, stored.clock.hour, stored.clock.minute));
        Assert.Equal(["cancel 0", "saved 0"], fx.Service.Calls);

        fx.Editor.Switch(stored, false);
        Assert.False(fx.World.SaveData.Alarm.Load(0)!.isActive);
    }

    [Theory]
    [InlineData("/storage/emulated/0/document/primary:Music/wake.mp3", "/storage/emulated/0/sdcard/Music/wake.mp3")]
    [InlineData("/home/user/Music/wake.mp3", "/home/user/Music/wake.mp3")]
    public void APickedPathIsStoredWithSdcardForThePickersPrefix(string picked, string stored)
    {
        fx.Editor.StartNew([]);
        Assert.True(fx.Editor.PickMusic(picked));
        Assert.Equal(stored, fx.Editor.alarmInstance_temp!.extraSetting.alarmBgmFilepath);
        // A cancelled pick returns false and must leave the earlier choice in place.
        Assert.False(fx.Editor.PickMusic(IFilePicker.Canceled));
        Assert.Equal(stored, fx.Editor.alarmInstance_temp!.extraSetting.alarmBgmFilepath);
    }

    /// <summary>
    /// Where the alarm's old music file lies and who still refers to it; only a file in the owned
    /// folder that no other alarm names is deleted.
    /// </summary>
    public enum MusicPlace
    {
        Owned,
        Outside,
        OwnedButNamedByAnotherAlarm,
    }

    [Theory]
    [InlineData(MusicPlace.Owned, true)]
    [InlineData(MusicPlace.Outside, false)]
    [InlineData(MusicPlace.OwnedButNamedByAnotherAlarm, false)]
    public void ChangingTheMusicReleasesTheOldFileOnlyWhenTheAppOwnsItAndNoAlarmNamesIt(MusicPlace place, bool deleted)
    {
        var old = fx.MakeFile(place == MusicPlace.Outside ? fx.Outside : fx.Owned, "old.mp3");
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 0, music: old));
        if (place == MusicPlace.OwnedButNamedByAnotherAlarm)
        {
            // Five minutes later than the first alarm, so the save at 06:00 is not refused for a
            // clash.
            fx.Keep(AlarmEditorFixture.Alarm(1, 6, 5, music: old));
        }

        using var log = new LogCapture();
        fx.Editor.Open(fx.World.SaveData.Alarm.Load(0)!);
        fx.Editor.PickMusic(fx.MakeFile(fx.Outside, "new.mp3"));
        Assert.Equal(AlarmEditor.SaveResult.Saved, fx.Editor.Save(6, 0, 0, default));

        Assert.Equal(!deleted, File.Exists(old));
        Assert.Equal(deleted ? 1 : 0, log.Count("Delete BGM file. [" + old + "]"));
        Assert.True(File.Exists(Path.Combine(fx.Outside, "new.mp3")));
    }

    [Fact]
    public void CancelReleasesANewlyPickedOwnedFileAndDeleteReleasesTheAlarmsOwnOnceItCannotBeUndone()
    {
        var kept = fx.MakeFile(fx.Owned, "kept.mp3");
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 0, music: kept));
        var picked = fx.MakeFile(fx.Owned, "picked.mp3");

        fx.Editor.Open(fx.World.SaveData.Alarm.Load(0)!);
        fx.Editor.PickMusic(picked);
        fx.Editor.Cancel();
        // No stored alarm names the picked file, so Cancel releases it, while the kept file is
        // still named by alarm 0.
        Assert.False(File.Exists(picked));
        Assert.True(File.Exists(kept));

        fx.Editor.Open(fx.World.SaveData.Alarm.Load(0)!);
        fx.Editor.Delete();
        // Delete removes the alarm but leaves its music until ForgetDeleted, so an undo in between
        // would still find the file.
        Assert.True(File.Exists(kept));
        fx.Editor.ForgetDeleted();
        Assert.False(File.Exists(kept));
    }

    [Fact]
    public void AnUnreadableFileKeepsItsIdSoANewAlarmNeverOverwritesIt()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 0));
        fx.WriteFile("1", "{ damaged");

        // The damaged file cannot be loaded, yet its name still occupies id 1, so the next free id
        // is 2.
        Assert.Equal(2, fx.World.SaveData.Alarm.GetFreeSlotID());
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(fx.AlarmDirectory, "1")));
    }

    [Fact]
    public void AnEditedAlarmsWithdrawnRingIsPlannedAgainWhenTheEditorGoesAwayWithoutClosing()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 0));
        fx.Editor.Open(fx.World.SaveData.Alarm.Load(0)!);
        Assert.True(fx.Editor.RingWithdrawn);

        fx.Editor.RestoreWithdrawnRing();
        // The second call must do nothing: restoring clears the withdrawn state, so just one
        // register is recorded.
        fx.Editor.RestoreWithdrawnRing();

        Assert.Equal(["cancel 0", "register"], fx.Service.Calls);
    }

    [Fact]
    public void AnAlarmLeftOpenInTheEditorIsPlannedAgainJustBeforeItsRing()
    {
        // Now Monday 07:00; the alarm rings at 07:10.
        var stored = AlarmEditorFixture.Alarm(0, 7, 10);
        fx.Keep(stored);
        fx.Editor.Open(fx.World.SaveData.Alarm.Load(0)!);

        fx.Host.Clock.Advance(TimeSpan.FromMinutes(9));
        fx.Editor.KeepWithdrawnRingOnTime();
        // At 07:09 the ring is a full minute away and stays withdrawn.
        Assert.Equal(["cancel 0"], fx.Service.Calls);

        // At 07:09:31 the ring is 29 seconds away, which is close enough to plan it again, once
        // only, with the editing session still open.
        fx.Host.Clock.Advance(TimeSpan.FromSeconds(31));
        fx.Editor.KeepWithdrawnRingOnTime();
        fx.Editor.KeepWithdrawnRingOnTime();
        Assert.Equal(["cancel 0", "register"], fx.Service.Calls);
        Assert.NotNull(fx.Editor.alarmInstance_temp);
    }
}
