using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.News;

/// <summary>
/// The news server's files: the root (the setting <c>newsServer</c> followed by "/news/release/", or "/news/debug/" in
/// development builds), the index "newsList.json" and the item files and pictures it names. Requests are time-limited;
/// a failed one is logged and never answers. With no news server set there is no news.
/// </summary>
/// <param name="world">The world whose settings name the server and whose main thread gets the answers.</param>
/// <param name="http">The content road's requests.</param>
/// <param name="folders">The data folders, whose cache keeps the pictures; without them the temporary folder does.</param>
public sealed class NewsFeed(World world, ContentHttp http, DataFolders? folders)
{
    public const string IndexName = "newsList.json";

    /// <summary>A news dialog (the pop-up, the news screen) shows at most this many items.</summary>
    public const int showMax = 10;

    /// <summary>True when a news server is set.</summary>
    public bool IsConfigured => world.Settings.NewsServer.Trim().Length > 0;

    /// <summary>The news root in the current menu language.</summary>
    public string Root
    {
        get
        {
            var root = world.Settings.NewsServer.Trim().TrimEnd('/') + (DownloadManager.IsDevelopmentBuild ? "/news/debug/" : "/news/release/");
            return SaveKeys.Menu.Get(world.Store) == 1 ? root.Replace("NewsContents/", "NewsContents_English/", StringComparison.Ordinal) : root;
        }
    }

    public string GetPath(string fileName) => Root + fileName;

    public string newsListUrl => GetPath(IndexName);

    /// <summary>The names in <paramref name="newList"/> missing from <paramref name="oldList"/>, in the order of the new list.</summary>
    public static List<string> DifferenceCheck(IReadOnlyList<string>? oldList, IReadOnlyList<string> newList)
    {
        var seen = new HashSet<string>(oldList ?? [], StringComparer.Ordinal);
        return [.. newList.Where(n => !seen.Contains(n))];
    }

    /// <summary>Downloads the text at <paramref name="url"/> and hands it to <paramref name="callback"/> on the main thread; a failure is logged and never calls back.</summary>
    public void RequestText(string url, Action<string> callback, Action? failed = null) => Request(url, bytes => callback(System.Text.Encoding.UTF8.GetString(bytes)), failed);

    /// <summary>Downloads the bytes at <paramref name="url"/>; as <see cref="RequestText"/>.</summary>
    public void Request(string url, Action<byte[]> callback, Action? failed = null)
    {
        var download = http.GetBytes(url, ContentHttp.SmallFileLimit);
        download.ContinueWith(
            t => world.Schedule(() =>
            {
                if (t.Result.Value is { } bytes)
                {
                    callback(bytes);
                }
                else
                {
                    Log.Warning($"NewsFeed - {url} cannot be read: {t.Result.Error}");
                    failed?.Invoke();
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Keeps a news picture in the cache (named by the hash of its address, never by a name from the server) and hands
    /// its path to <paramref name="callback"/>; null when it cannot be kept.
    /// </summary>
    public void RequestPicture(string url, Action<string?> callback)
    {
        Request(url, bytes =>
        {
            var folder = folders?.Cache ?? Path.GetTempPath();
            // The decoder goes by the extension: keep a known one, never anything else of the server's name.
            var extension = Path.GetExtension(url).ToLowerInvariant() is ".jpg" or ".jpeg" ? ".jpg" : ".png";
            var path = Path.Combine(folder, "news", Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url)))[..32] + extension);
            try
            {
                var temp = AtomicFile.TempPathBeside(path);
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, path, overwrite: true);
                callback(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"NewsFeed - the picture {url} cannot be kept: {e.Message}");
                callback(null);
            }
        });
    }
}

public static class NewsAccess
{
    extension(World world)
    {
        /// <summary>The news server's files.</summary>
        public NewsFeed News => world.Services.Get<NewsFeed>();
    }
}
