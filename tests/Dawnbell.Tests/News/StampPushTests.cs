/*
 * Tests the daily stamp push, run against an in-memory key-value store that xUnit builds afresh
 * for each case. PushDaily reads and writes two stored values through SaveKeys: a day marker
 * (CurrentTime) and the card itself (StampSeatInfo). Most tests seed or damage those values, push
 * with a chosen network time, then read both back through LoadInfo and ParseDate. The rule under
 * test is that a push happens when the given date is later than the marker, and that the thirtieth
 * stamp empties the card and adds a completed one.
 */
using Dawnbell.Platform;
using Dawnbell.Stamps;
using Dawnbell.Storage;

namespace Dawnbell.Tests.News;

public sealed class StampPushTests
{
    private readonly MemoryKeyValueStore store = new();

    public static TheoryData<string, DateTime?, int, int, int, int, string> Pushes => new()
    {
        // Case, network time, stored (pushed, completed) -> stored (pushed, completed), the day marker's date afterwards.
        { "first ring ever", Japan(2026, 1, 5, 7, 0), 0, 0, 1, 0, "2026-01-05" },
        { "30th stamp completes the card", Japan(2026, 1, 6, 0, 1), 29, 2, 0, 3, "2026-01-06" },
        { "cards beyond the fifth still count", Japan(2026, 1, 6, 6, 0), 29, 7, 0, 8, "2026-01-06" },
        { "no answer keeps the day", null, 4, 1, 4, 1, "2026-01-05" },
        { "an earlier answer never moves the day back", Japan(2026, 1, 4, 23, 0), 4, 1, 4, 1, "2026-01-05" },
        { "1970 never moves the day back", Japan(1970, 1, 1, 9, 0), 4, 1, 4, 1, "2026-01-05" },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void TheDailyPush(string @case, DateTime? time, int pushed, int completed, int pushedAfter, int completedAfter, string dayAfter)
    {
        // Rows starting at 0, 0 leave the store empty, so "first ring ever" runs with no marker.
        // The other rows start from a marker of 5 January 2026, which is why a time of 4 January,
        // or none, leaves their counts as they were.
        if (pushed + completed > 0)
        {
            SaveKeys.CurrentTime.Set(store, StampSeatInfo.SerialiseDate(Japan(2026, 1, 5, 7, 0)!.Value));
            StampSeatInfo.SaveInfo(store, pushed, completed);
        }

        StampSeatInfo.PushDaily(store, time);

        var seat = StampSeatInfo.LoadInfo(store);
        // The counts are compared as one tuple inside Assert.True so that a failure prints the
        // case name. For the row 29, 2 the push makes 30, which is stored as 0 stamps and 3
        // completed cards.
        Assert.True((pushedAfter, completedAfter, 30, 5) == (seat.PushedStampCount, seat.PushedCompleteStampCount, seat.MaxStampCount, seat.MaxCompleteCount), @case);
        Assert.Equal(dayAfter, StampSeatInfo.ParseDate(SaveKeys.CurrentTime.Get(store)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TwoRingsOnOneDatePushOneStampAndARingAfterMidnightPushesAnother()
    {
        Assert.True(StampSeatInfo.PushDaily(store, Japan(2026, 1, 5, 6, 0)));
        // 23:59 falls on the marker's date and is refused, while one minute later is a new date.
        // The calendar date decides, not the hours passed since the last push.
        Assert.False(StampSeatInfo.PushDaily(store, Japan(2026, 1, 5, 23, 59)));
        Assert.True(StampSeatInfo.PushDaily(store, Japan(2026, 1, 6, 0, 0)));

        Assert.Equal(2, StampSeatInfo.LoadInfo(store).PushedStampCount);
    }

    [Fact]
    public void TheDayMarkerIsTheBinaryFormAndTheCardItsPlainJson()
    {
        // On an empty store even a 1970 date pushes, because there is no earlier marker to hold it
        // back.
        StampSeatInfo.PushDaily(store, Japan(1970, 1, 1, 9, 0));

        // Bit 62 is how DateTime.ToBinary flags a UTC value; the lower bits are the ticks. The
        // marker is that number written as decimal text.
        Assert.Equal(((1L << 62) | new DateTime(1970, 1, 1, 9, 0, 0).Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture), SaveKeys.CurrentTime.Get(store));
        Assert.Equal("{\"PushedStampCount\":1,\"PushedCompleteStampCount\":0,\"MaxStampCount\":30,\"MaxCompleteCount\":5}", SaveKeys.StampSeatInfo.Get(store));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("-1")]
    [InlineData("")]
    public void ADamagedDayMarkerCountsAsTheFirstDayAndADamagedCardAsAFreshOne(string marker)
    {
        // "-1" does parse as a number, yet it has to be treated like unreadable text: the push
        // goes ahead and the card counts from zero to 1.
        SaveKeys.CurrentTime.Set(store, marker);
        SaveKeys.StampSeatInfo.Set(store, "{broken");

        Assert.True(StampSeatInfo.PushDaily(store, Japan(2026, 1, 5, 7, 0)));
        Assert.Equal(1, StampSeatInfo.LoadInfo(store).PushedStampCount);
    }

    /// <summary>
    /// The clock reading is kept as given and merely flagged as UTC; no offset is applied. The
    /// result is nullable so it fits the same parameter as the "no answer" row.
    /// </summary>
    private static DateTime? Japan(int year, int month, int day, int hour, int minute) => new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);
}
