using System.Text.Json;
using System.Text.Json.Serialization;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>
/// The program's settings, read once at start-up from "settings.json" in the data folder (see docs/settings.md);
/// the world's are <c>World.Settings</c>.
/// Every member is optional; unknown members are ignored; a file that cannot be read leaves every default in place.
/// The product runs no servers of its own, so every address defaults to empty (that service is off).
/// </summary>
public sealed record AppSettings
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The settings file holds a few addresses and names; a larger file is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public const string NewAlarmNow = "now";
    public const string NewAlarmNext = "next";
    public const string VoicesEmptied = "empty";
    public const string VoicesOfCharacter = "character";

    /// <summary>The folder whose top-level ".zip" files the package list offers; "~" at its start is the home folder.</summary>
    public string MarketplaceFolder { get; init; } = "~/Brisel";

    /// <summary>Dawnbell starts hidden at login once an alarm is on (the autostart entry); false removes the entry.</summary>
    public bool StartAtLogin { get; init; } = true;

    /// <summary>Where a new alarm opens: "now" (the current minute) or "next" (07:00, or an hour after the latest alarm).</summary>
    public string NewAlarmTime { get; init; } = NewAlarmNow;

    /// <summary>What a character import leaves in the alarms' voice slots: "empty", or "character" (its wake-up voices).</summary>
    public string AlarmVoicesAfterImport { get; init; } = VoicesEmptied;

    /// <summary>True makes a ring rise from quiet to its full volume over its first 30 seconds; off, it sounds at full volume at once.</summary>
    public bool GentleVolumeRamp { get; init; }

    /// <summary>True makes the program act as if the computer had no network (for tests).</summary>
    public bool NetworkForcedOff { get; init; }

    /// <summary>Root of the content server, a scheme and host without a trailing "/".</summary>
    public string ContentServerRoot { get; init; } = "";

    /// <summary>The news server; the news roots are this address followed by "/news/release/" or "/news/debug/".</summary>
    public string NewsServer { get; init; } = "";

    /// <summary>The time service host; its JSON endpoint is this address followed by "/cgi-bin/json".</summary>
    public string TimeService { get; init; } = "";

    /// <summary>The version file of release builds.</summary>
    public string VersionFileRelease { get; init; } = "";

    /// <summary>The version file of development builds.</summary>
    public string VersionFileStaging { get; init; } = "";

    /// <summary>The connectivity probe: online when a GET of it yields non-empty text; empty means always offline.</summary>
    public string ConnectivityProbe { get; init; } = "";

    public string HelpHowToUseAndroid { get; init; } = "";

    public string HelpHowToUseIos { get; init; } = "";

    public string HelpTermsOfService { get; init; } = "";

    public string HelpPrivacyPolicy { get; init; } = "";

    public string HelpLegalNotice { get; init; } = "";

    public string HelpOfficialPage { get; init; } = "";

    /// <summary>
    /// The settings in <paramref name="path"/>; the defaults when the file is missing, and (with an error logged)
    /// when it cannot be read or parsed. The file is never written.
    /// </summary>
    public static AppSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Info($"AppSettings - no settings file at {path}; using the defaults.");
            return new AppSettings();
        }

        try
        {
            var settings = JsonSerializer.Deserialize<AppSettings>(RegularFile.ReadAllText(path, MaxFileBytes), Options)
                ?? throw new JsonException("the file holds null");
            Log.Info($"AppSettings - read {path}");
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"AppSettings - the settings file {path} is damaged or unreadable ({e.Message}); it is ignored and the defaults are used.");
            return new AppSettings();
        }
    }
}
