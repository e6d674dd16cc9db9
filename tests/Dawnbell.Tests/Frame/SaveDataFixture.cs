using Dawnbell.Platform;
using Dawnbell.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Frame;

/// <summary>SaveData over a fresh in-memory store and a fake clock (UTC).</summary>
public abstract class SaveDataFixture
{
    protected SaveDataFixture()
    {
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        // No request is made: the probe's address is empty.
        SaveData = new SaveData(Store, Clock, new AppSettings(), action => action(), () => string.Empty, new HttpGet(Http));
    }

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2021, 2, 28, 12, 0, 0, TimeSpan.Zero));

    protected MemoryKeyValueStore Store { get; } = new();

    private HttpClient Http { get; } = HttpGet.NewClient();

    protected SaveData SaveData { get; }

    protected void SetNow(int year, int month, int day, int hour = 12, int minute = 0) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.Zero));
}
