using System.Globalization;
using Dawnbell.Storage;

namespace Dawnbell.Content;

/// <summary>
/// The version file's record: the current version on each platform, what the update dialog's buttons do, and the
/// download page. The desktop reads the other platform's members (<c>version_iOS</c>, <c>googlePlayURL</c> as the download page).
/// </summary>
public sealed class ApplicationVersion
{
    /// <summary>What a button of the update dialog does.</summary>
    public enum ClickEvent
    {
        Nothing = 0,
        ApplicationQuit = 1,
        GoToStore = 2,
    }

    public string version_iOS = "";
    public string version_Android = "";
    public int eventNo;
    public int eventYes;
    public string googlePlayURL = "";
    public string appStoreURL = "";

    /// <summary>The fields of the newest version, filled by <see cref="IsNewVersionAvailable"/>.</summary>
    public int a;
    public int b;
    public int c;

    /// <summary>The record in <paramref name="json"/>; null when it does not parse.</summary>
    public static ApplicationVersion? FromJson(string? json)
    {
        var record = PlainJson.Deserialize<ApplicationVersion>(json);
        if (record is not null)
        {
            record.version_iOS ??= "";
            record.version_Android ??= "";
            record.googlePlayURL ??= "";
            record.appStoreURL ??= "";
        }

        return record;
    }

    /// <summary>The integer fields of a dotted version; false when any field is not an integer.</summary>
    public static bool TryGetVersionABC(string version, out int[] parts)
    {
        var fields = (version ?? "").Split('.');
        parts = new int[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            if (!int.TryParse(fields[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                parts = [];
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// True when the version for this platform (Android's on Android, the other's elsewhere) is later than
    /// <paramref name="appVersion"/>, field by field; never for a version that does not parse or has fewer than three fields.
    /// </summary>
    public bool IsNewVersionAvailable(bool android, string appVersion)
    {
        var store = android ? version_Android : version_iOS;
        if (store == appVersion || !TryGetVersionABC(store, out var s) || !TryGetVersionABC(appVersion, out var app) || s.Length < 3 || app.Length < 3)
        {
            return false;
        }

        (a, b, c) = (s[0], s[1], s[2]);
        return (a, b, c).CompareTo((app[0], app[1], app[2])) > 0;
    }
}
