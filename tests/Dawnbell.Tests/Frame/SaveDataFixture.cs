using Dawnbell.Frame;
using Dawnbell.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Frame;

/// <summary>SaveData over a fresh in-memory store and a fake clock (UTC), put back on dispose.</summary>
public abstract class SaveDataFixture : IDisposable
{
    protected SaveDataFixture()
    {
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        SaveData.Store = Store;
        SaveData.Clock = Clock;
    }

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2021, 2, 28, 12, 0, 0, TimeSpan.Zero));

    protected MemoryKeyValueStore Store { get; } = new();

    protected void SetNow(int year, int month, int day, int hour = 12, int minute = 0) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.Zero));

    public void Dispose()
    {
        SaveData.Store = new MemoryKeyValueStore();
        SaveData.Clock = TimeProvider.System;
        GC.SuppressFinalize(this);
    }
}
