using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Stamps;

/// <summary>
/// The stamp card's counters under "STAMP_SEAT_INFO", and the daily push: the first ring of a new calendar day
/// (by the network time) pushes one stamp; the 30th stamp completes the card, which starts empty again.
/// </summary>
public static class StampSeatInfo
{
    public const int MaxStampCount = 30;
    public const int MaxCompleteCount = 5;

    /// <summary>The stored record; a fresh card when the key is absent or does not parse.</summary>
    public static SeatInfo LoadInfo(IKeyValueStore store)
    {
        var text = SaveKeys.StampSeatInfo.Get(store);
        var info = PlainJson.Deserialize<SeatInfo>(text);
        if (info is null)
        {
            Log.Warning("StampSeatInfo.LoadInfo - the stored card does not parse; a fresh card is used");
            return new SeatInfo();
        }

        return info;
    }

    /// <summary>Stores the two counts with the card's fixed sizes (30 daily, 5 completion stamps).</summary>
    public static void SaveInfo(IKeyValueStore store, int pushedStampCount, int pushedCompleteStampCount) =>
        SaveKeys.StampSeatInfo.Set(store, PlainJson.Serialize(new SeatInfo
        {
            PushedStampCount = pushedStampCount,
            PushedCompleteStampCount = pushedCompleteStampCount,
        }));

    /// <summary>
    /// The daily push with the ring's network time, or null when there was no network answer (the stored day is then kept).
    /// A time before the stored one never moves the stored day back. True when a stamp was pushed.
    /// </summary>
    public static bool PushDaily(IKeyValueStore store, DateTime? networkTime)
    {
        var previous = ParseDate(SaveKeys.CurrentTime.Get(store));
        Log.Info(previous.Day.ToString(CultureInfo.InvariantCulture) + "保存されていた日付");
        var current = networkTime ?? previous;
        if (current < previous)
        {
            Log.Warning($"StampSeatInfo - the network time {current.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture)} is before the stored day {previous.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture)}; the stored day stays");
            return false;
        }

        var stored = SerialiseDate(current);
        SaveKeys.CurrentTime.Set(store, stored);
        Log.Info(stored + "時間バイナリデータ");
        if (previous.Date >= current.Date)
        {
            return false;
        }

        var seat = LoadInfo(store);
        var pushed = Math.Max(0, seat.PushedStampCount) + 1;
        if (pushed < MaxStampCount)
        {
            SaveInfo(store, pushed, seat.PushedCompleteStampCount);
        }
        else
        {
            SaveInfo(store, 0, seat.PushedCompleteStampCount + 1);
        }

        return true;
    }

    /// <summary>The binary date form in decimal: ticks in the low 62 bits, the kind in the top 2.</summary>
    public static string SerialiseDate(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored date; 0001-01-01 (logged) when the text is not a date of that form.</summary>
    public static DateTime ParseDate(string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                // Falls through to the default below.
            }
        }

        Log.Warning($"StampSeatInfo - the stored day \"{text}\" is not a date; 0001-01-01 is used");
        return DateTime.MinValue;
    }

    /// <summary>The card's counters, in their stored order.</summary>
    public sealed class SeatInfo
    {
        public int PushedStampCount;
        public int PushedCompleteStampCount;
        public int MaxStampCount = StampSeatInfo.MaxStampCount;
        public int MaxCompleteCount = StampSeatInfo.MaxCompleteCount;
    }
}
