using System.Globalization;
using System.Net.NetworkInformation;
using System.Text.Json;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Network;

/// <summary>
/// Whether the machine has a network, and the current Japan time from the time service
/// (a GET of the settings' time service address plus "/cgi-bin/json", answering <c>{"st": seconds since 1970 UTC}</c>).
/// With no time service address set, the system clock stands in. Callers create one per use.
/// </summary>
public sealed class InternetCheck
{
    public const string JsonPath = "/cgi-bin/json";

    /// <summary>A time request that takes longer counts as failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>An answer further than this from the system clock is not believed (a broken or hostile service).</summary>
    public static readonly TimeSpan MaxClockDifference = TimeSpan.FromDays(1);

    private readonly string timeService;
    private readonly TimeProvider clock;
    private readonly Func<bool> reachable;
    private readonly Action<Action> toMainThread;
    private readonly HttpGet http;

    /// <param name="timeService">The time service host (a setting); empty lets the system clock stand in.</param>
    /// <param name="clock">The system clock, used when no time service is set.</param>
    /// <param name="toMainThread">How the reply reaches the main thread (the world's <c>Schedule</c>).</param>
    /// <param name="http">The requests, over the program's one HTTP client.</param>
    /// <param name="reachable">Whether the platform reports any network; the operating system's state by default.</param>
    public InternetCheck(string timeService, TimeProvider clock, Action<Action> toMainThread, HttpGet http, Func<bool>? reachable = null)
    {
        this.http = http;
        this.timeService = timeService;
        this.clock = clock;
        this.reachable = reachable ?? HasNetwork;
        this.toMainThread = toMainThread;
    }

    /// <summary>The reply of the time service.</summary>
    public sealed class NTPTime
    {
        public double st;
    }

    /// <summary>True when the operating system reports any network interface up (loopback aside), logged either way.</summary>
    public static bool isConnectedToInternet() => Report(HasNetwork());

    /// <summary>As <see cref="isConnectedToInternet()"/>, but never connected while the settings force the network off.</summary>
    public static bool isConnectedToInternet(Storage.AppSettings settings) => settings.NetworkForcedOff ? Report(false) : isConnectedToInternet();

    /// <summary>
    /// Calls <paramref name="callback"/> with the current Japan time (marked UTC), or at once with null when there is no network.
    /// Returns at once; the reply is handled on the main thread; a failed request never calls back, nor does an answer
    /// more than <see cref="MaxClockDifference"/> from the system clock.
    /// The task ends when the reply has been handed to the main thread or the request has failed; callers need not wait for it.
    /// </summary>
    public Task GetCurrentTime(Action<DateTime?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (timeService.Length == 0)
        {
            var now = DateTime.SpecifyKind(clock.GetLocalNow().DateTime, DateTimeKind.Utc);
            Log.Info("InternetCheck - no time service address is set; the system clock stands in: " + now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            callback(now);
            return Task.CompletedTask;
        }

        if (!Report(reachable()))
        {
            callback(null);
            return Task.CompletedTask;
        }

        if (!Uri.TryCreate(timeService.TrimEnd('/') + JsonPath, UriKind.Absolute, out var uri) || !HttpGet.IsWebAddress(uri))
        {
            Log.Warning($"InternetCheck - the time service address \"{timeService}\" is not an http or https address; no time");
            return Task.CompletedTask;
        }

        return Task.Run(() => Request(uri, callback));
    }

    /// <summary>The Japan time of a reply: 1970-01-01 UTC plus <c>st</c> seconds plus 9 hours; null when the reply is not one.</summary>
    public static DateTime? JapanTime(string reply)
    {
        NTPTime? time;
        try
        {
            time = JsonSerializer.Deserialize<NTPTime>(reply, new JsonSerializerOptions { IncludeFields = true });
        }
        catch (JsonException)
        {
            return null;
        }

        if (time is null || !double.IsFinite(time.st))
        {
            return null;
        }

        try
        {
            return DateTime.UnixEpoch.AddSeconds(time.st).AddHours(9);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private async Task Request(Uri uri, Action<DateTime?> callback)
    {
        DateTime? time;
        try
        {
            var text = await http.Text(uri, RequestTimeout).ConfigureAwait(false);
            time = JapanTime(text);
            if (time is null)
            {
                Log.Warning($"InternetCheck - the time service {uri} answered no time: \"{Shorten(text)}\"");
                return;
            }

            var difference = time.Value.AddHours(-9) - clock.GetUtcNow().UtcDateTime;
            if (difference.Duration() > MaxClockDifference)
            {
                Log.Warning($"InternetCheck - the time service {uri} answered {time.Value.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture)} (Japan time), "
                    + $"{difference.TotalDays.ToString("0.#", CultureInfo.InvariantCulture)} days from the system clock; not believed");
                return;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Log.Warning($"InternetCheck - the time request to {uri} failed: {e.Message}");
            return;
        }

        toMainThread(() =>
        {
            Log.Info(time.Value.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture) + "----日本時間");
            callback(time);
        });
    }

    private static bool Report(bool connected)
    {
        Log.Info(connected ? "ネットチェック-とれた" : "ネットチェック-とれなかった");
        return connected;
    }

    private static bool HasNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("InternetCheck - the network state cannot be read: " + e.Message);
            return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
