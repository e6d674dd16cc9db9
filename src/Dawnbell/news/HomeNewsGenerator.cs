using Dawnbell.Engine;
using Dawnbell.Network;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Stamps;
using Dawnbell.Storage;

namespace Dawnbell.News;

/// <summary>
/// The home screen's daily news pop-up: once per calendar day of the network time (the time service, or the system
/// clock when none is set), the items of the index not yet shown are shown in a news dialog and join the read list
/// ("NEWS_LIST"). Off when "HOME_NEWS" is 1, and when no news server is set.
/// </summary>
public sealed class HomeNewsGenerator : Component
{
    /// <summary>What a home entry's check came to.</summary>
    public enum Result
    {
        /// <summary>Still waiting for the time or the index (or never started: switched off, no server).</summary>
        Pending,

        /// <summary>Already looked for on this calendar day.</summary>
        SameDay,

        /// <summary>The index names nothing unread (or is not an index).</summary>
        NothingUnread,

        /// <summary>The pop-up shows the unread items.</summary>
        Shown,

        /// <summary>The index could not be had (logged).</summary>
        Failed,
    }

    private NewsDialog? dialog;

    public Result Outcome { get; private set; }

    /// <summary>The dialog of this home entry, once there were items to show.</summary>
    public NewsDialog? Dialog => dialog;

    /// <summary>Builds the generator on the home screen; it starts when the screen opens.</summary>
    public static HomeNewsGenerator Create(Node canvas) => canvas.AddChild("HomeNews").AddComponent<HomeNewsGenerator>();

    /// <summary>Builds the generator when a news server is set; without one the home screen has no news (logged).</summary>
    public static HomeNewsGenerator? CreateWhenWanted(Node canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.World.News.IsConfigured)
        {
            return Create(canvas);
        }

        Log.Info("HomeNewsGenerator - no news server is set; no home news.");
        return null;
    }

    public void StartProcessForDisplayHomeNews()
    {
        if (!World.News.IsConfigured)
        {
            Log.Info("HomeNewsGenerator - no news server is set; no home news.");
            return;
        }

        _ = new InternetCheck(World.Settings.TimeService, World.Clock, World.Schedule, World.HttpGet).GetCurrentTime(OnTime);
    }

    protected internal override void Start()
    {
        if (SaveKeys.HomeNews.Get(World.Store) != 1)
        {
            StartProcessForDisplayHomeNews();
        }
    }

    private void OnTime(DateTime? time)
    {
        if (IsDestroyed)
        {
            return;
        }

        var store = World.Store;
        var stored = StampSeatInfo.ParseDate(SaveKeys.CurrentTimeNews.Get(store));
        Log.Info(stored.Day + "保存されていた日付");
        var now = time ?? stored;
        var text = StampSeatInfo.SerialiseDate(now);
        SaveKeys.CurrentTimeNews.Set(store, text);
        Log.Info(text + "時間バイナリデータ");
        if (stored.Date >= now.Date)
        {
            Outcome = Result.SameDay;
            return;
        }

        World.News.RequestText(World.News.newsListUrl, OnIndex, () => Outcome = Result.Failed);
    }

    private void OnIndex(string text)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (NewsContentsList.FromJson(text) is not { } index)
        {
            Log.Warning("HomeNewsGenerator - the news index is not a list of item files; no home news.");
            Outcome = Result.NothingUnread;
            return;
        }

        var read = NewsContentsList.FromJson(SaveKeys.NewsList.Get(World.Store));
        var unread = read is null ? [.. index.fileNames] : NewsFeed.DifferenceCheck(read.fileNames, index.fileNames);
        if (unread.Count == 0)
        {
            Log.Info("表示するお知らせがありませんでした");
            Outcome = Result.NothingUnread;
            return;
        }

        Outcome = Result.Shown;
        dialog = NewsDialog.Create(Node.Parent!);
        dialog.onClickOk.AddListener(RemoveDialog);
        dialog.SaveReadNews(unread, read);
    }

    private void RemoveDialog()
    {
        var closing = dialog;
        closing?.OnCloseAnimationFinished.AddListener(() => closing.Node.Destroy());
    }
}
