using Dawnbell.Engine;

namespace Dawnbell.Stamps;

/// <summary>Shows a stored card: pushes the first daily stamps and the first completion stamps it counts.</summary>
public sealed class StampPusher : Component
{
    public List<StampCollection> stampCollections { get; } = [];

    /// <summary>All daily stamps of the collections, in collection order (collected when the screen is created).</summary>
    public List<Stamp> dailyStamps { get; } = [];

    public List<Stamp> completeStamps { get; } = [];

    public int PushedStampCount { get; private set; }

    public int PushedCompleteStampCount { get; private set; }

    public event Action? OnPushed;

    public event Action? OnCompleted;

    public void CollectDailyStamps()
    {
        dailyStamps.Clear();
        dailyStamps.AddRange(stampCollections.SelectMany(c => c.Stamps));
    }

    public void Init(StampSeatInfo.SeatInfo seat)
    {
        PushedStampCount = seat.PushedStampCount;
        PushedCompleteStampCount = seat.PushedCompleteStampCount;
        for (var i = 0; i < PushedStampCount; i++)
        {
            if (dailyStamps.FirstOrDefault(s => !s.IsPushed) is not { } stamp)
            {
                return;
            }

            stamp.PushStamp();
            OnPushed?.Invoke();
        }

        for (var i = 0; i < PushedCompleteStampCount; i++)
        {
            if (completeStamps.FirstOrDefault(s => !s.IsPushed) is not { } stamp)
            {
                return;
            }

            stamp.PushStamp();
            OnCompleted?.Invoke();
        }
    }
}
