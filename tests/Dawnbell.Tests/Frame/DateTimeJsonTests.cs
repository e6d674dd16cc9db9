/*
 * Pins the JSON form of DateTime_JSON and its conversions from and to DateTime and TimeSpan. The
 * record holds seven integers and accepts values that form no date, such as month 13 or hour -1.
 * Whether they form a real date is decided only on conversion to DateTime.
 */
using Dawnbell.Storage;

namespace Dawnbell.Tests.Frame;

public sealed class DateTimeJsonTests
{
    [Fact]
    public void The_json_form_has_the_seven_members_in_order()
    {
        Assert.Equal(
            "{\"year\":2024,\"month\":5,\"day\":1,\"hour\":7,\"minute\":8,\"second\":9,\"milliSecond\":10}",
            PlainJson.Serialize(new DateTime_JSON(2024, 5, 1, 7, 8, 9, 10)));
    }

    [Fact]
    public void Constructions_fill_the_components()
    {
        Assert.Equal(new DateTime_JSON(2024, 5, 1, 7, 8, 9, 0), new DateTime_JSON(2024, 5, 1, 7, 8, 9));
        Assert.Equal(new DateTime_JSON(2024, 5, 1, 7, 8, 9, 123), new DateTime_JSON(new DateTime(2024, 5, 1, 7, 8, 9, 123)));

        var original = new DateTime_JSON(2024, 5, 1, 7, 8, 9, 10);
        var copy = new DateTime_JSON(original);
        Assert.Equal(original, copy);
        // The equality above compares values, so it would also pass if both names meant one
        // object; changing the copy shows that they are separate.
        copy.year = 1999;
        Assert.Equal(2024, original.year);
    }

    /// <summary>
    /// A span has no calendar, so year and month stay 0 and the days carry the rest: 49 hours
    /// become 2 days and 1 hour. In a negative span each part has the sign, so -90 minutes become
    /// -1 hour and -30 minutes.
    /// </summary>
    public static TheoryData<TimeSpan, DateTime_JSON> Spans => new()
    {
        { new TimeSpan(1, 2, 3, 4, 5), new DateTime_JSON(0, 0, 1, 2, 3, 4, 5) },
        { TimeSpan.FromHours(49), new DateTime_JSON(0, 0, 2, 1, 0, 0, 0) },
        { TimeSpan.Zero, new DateTime_JSON(0, 0, 0, 0, 0, 0, 0) },
        { TimeSpan.FromMinutes(-90), new DateTime_JSON(0, 0, 0, -1, -30, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void A_span_becomes_days_to_milliseconds_and_back(TimeSpan span, DateTime_JSON expected)
    {
        var record = new DateTime_JSON(span);
        Assert.Equal(expected, record);
        Assert.Equal(span, record.ToTimeSpan());
    }

    [Fact]
    public void ToDateTime_drops_the_milliseconds()
    {
        // The 999 milliseconds are cut off, not rounded up to second 59.
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 58), new DateTime_JSON(2024, 2, 29, 23, 59, 58, 999).ToDateTime());
    }

    [Theory]
    [InlineData(2024, 2, 29, 0, 0, 0, true)]
    [InlineData(2023, 2, 29, 0, 0, 0, false)]
    [InlineData(2024, 13, 1, 0, 0, 0, false)]
    [InlineData(0, 1, 1, 0, 0, 0, false)]
    [InlineData(2024, 1, 0, 0, 0, 0, false)]
    [InlineData(2024, 1, 1, 24, 0, 0, false)]
    [InlineData(2024, 1, 1, 0, 60, 0, false)]
    [InlineData(2024, 1, 1, 0, 0, -1, false)]
    public void TryToDateTime_refuses_what_forms_no_date_time(int year, int month, int day, int hour, int minute, int second, bool valid)
    {
        Assert.Equal(valid, new DateTime_JSON(year, month, day, hour, minute, second).TryToDateTime(out _));
    }

    /// <summary>
    /// Members are matched by name, in whatever order they come. A text with only the year leaves
    /// month and day at 0: it can be read, but forms no date.
    /// </summary>
    [Theory]
    [InlineData("{\"year\":2024,\"month\":5,\"day\":1,\"hour\":7,\"minute\":8,\"second\":9,\"milliSecond\":10}", 2024, 5, 10)]
    [InlineData("{\"year\":2024}", 2024, 0, 0)]
    [InlineData("{\"milliSecond\":3,\"year\":1}", 1, 0, 3)]
    public void Reading_keeps_missing_members_at_zero(string json, int year, int month, int milliSecond)
    {
        var record = PlainJson.Deserialize<DateTime_JSON>(json)!;
        Assert.Equal((year, month, milliSecond), (record.year, record.month, record.milliSecond));
    }
}
