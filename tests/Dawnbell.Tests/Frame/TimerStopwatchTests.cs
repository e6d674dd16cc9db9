/*
 * Checks how the timer and stopwatch properties of SaveData map to keys and values in the store.
 * Every test begins with the fixture's fresh in-memory store, and most write through one side and
 * read through the other, which ties each property to its raw key. Times are kept as JSON text,
 * flags as integers.
 */
using Dawnbell.Storage;

namespace Dawnbell.Tests.Frame;

public sealed class TimerStopwatchTests : SaveDataFixture
{
    [Fact]
    public void A_fresh_store_has_no_times_and_every_flag_off()
    {
        Assert.Null(SaveData.Timer.StartTime);
        Assert.Null(SaveData.Timer.EndTime);
        Assert.False(SaveData.Timer.willShowNotification);
        Assert.Null(SaveData.Stopwatch.startTime);
        Assert.Null(SaveData.Stopwatch.elapsedTime);
        Assert.False(SaveData.Stopwatch.isStopwatchRunning);
        // The stored key has the opposite sense, so a missing key has to count as cleared.
        Assert.False(SaveData.Stopwatch.isStopwatchNotCleared);
    }

    [Fact]
    public void Writing_the_end_time_turns_the_notification_on()
    {
        var start = new DateTime_JSON(2026, 12, 23, 4, 0, 0);
        SaveData.Timer.StartTime = start;
        Assert.False(SaveData.Timer.willShowNotification);

        // Setting the end time also stores 1 under THROW_NOTIFICATION; setting the start time
        // alone did not.
        SaveData.Timer.EndTime = new DateTime_JSON(2026, 12, 23, 4, 3, 0);

        Assert.True(SaveData.Timer.willShowNotification);
        Assert.Equal(1, Store.GetInt("THROW_NOTIFICATION"));
        Assert.Equal(start, SaveData.Timer.StartTime);
        Assert.Equal("{\"year\":2026,\"month\":12,\"day\":23,\"hour\":4,\"minute\":3,\"second\":0,\"milliSecond\":0}", Store.GetString("TIMER_END"));
    }

    [Fact]
    public void Stopwatch_flags_live_under_the_keys_of_their_own_names()
    {
        SaveData.Stopwatch.isStopwatchRunning = true;
        SaveData.Stopwatch.isStopwatchNotCleared = true;
        // isStopwatchNotCleared is stored inverted, so true writes 0. The default of -1 tells that
        // 0 from a missing key.
        Assert.Equal((1, 0), (Store.GetInt("IS_STOPWATCH_RUNNING"), Store.GetInt("IS_STOPWATCH_CLEARED", -1)));

        SaveData.Stopwatch.isStopwatchRunning = false;
        SaveData.Stopwatch.isStopwatchNotCleared = false;
        Assert.Equal((0, 1), (Store.GetInt("IS_STOPWATCH_RUNNING"), Store.GetInt("IS_STOPWATCH_CLEARED")));
    }

    [Fact]
    public void The_elapsed_time_is_a_span_and_null_deletes_it()
    {
        // 1 h 2 min 3.45 s, so the milliseconds must survive the round trip too.
        var span = new TimeSpan(0, 1, 2, 3, 450);
        SaveData.Stopwatch.elapsedTime = new DateTime_JSON(span);
        Assert.Equal(span, SaveData.Stopwatch.elapsedTime!.ToTimeSpan());

        SaveData.Stopwatch.elapsedTime = null;
        Assert.False(Store.HasKey("STOPWATCH_ELAPSED_TIME"));
    }

    [Theory]
    [InlineData("TIMER_START", "garbage")]
    [InlineData("TIMER_START", "")]
    [InlineData("STOPWATCH_START_TIME", "{\"year\":")]
    public void An_unparsable_record_reads_as_absent(string key, string text)
    {
        Store.SetString(key, text);
        // Only one key holds bad text in each case; the other property is null because its key is
        // missing.
        Assert.Null(SaveData.Timer.StartTime);
        Assert.Null(SaveData.Stopwatch.startTime);
    }

    /// <summary>
    /// Other non-zero numbers such as 2 and -1 count as false, so writers must store exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_boolean_is_true_only_when_it_is_one(int stored, bool value)
    {
        Store.SetInt("THROW_NOTIFICATION", stored);
        Store.SetInt("IS_STOPWATCH_RUNNING", stored);
        Assert.Equal(value, SaveData.Timer.willShowNotification);
        Assert.Equal(value, SaveData.Stopwatch.isStopwatchRunning);
    }
}
