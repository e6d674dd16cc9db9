using System.Collections;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.Home;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.News;

/// <summary>
/// The notification panel the home menu opens: after the connectivity check it lists every item of the news index
/// (<see cref="NotificationList"/>); without a connection it shows the news network error instead. With no news server
/// set it opens at once and says there is no news yet.
/// </summary>
public sealed class NotificationPanel : Component
{
    public const int SortingOrder = HomeMenuBuilder.MenuSortingOrder + 8;
    public const string DragLock = nameof(NotificationPanel);

    private Node card = null!;
    private Node blocker = null!;

    public NotificationList List { get; private set; } = null!;

    /// <summary>True while the connectivity check runs (touches are blocked).</summary>
    public bool IsOpening => blocker.ActiveSelf;

    public bool IsShown => card.ActiveSelf;

    /// <summary>The screen's panel, built the first time it is asked for.</summary>
    public static NotificationPanel Of(Node canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.Find(nameof(NotificationPanel))?.GetComponent<NotificationPanel>() ?? Create(canvas);
    }

    public static NotificationPanel Create(Node canvas)
    {
        var root = UiKit.Fill(canvas, nameof(NotificationPanel));
        root.AddComponent<Overlay>().SortingOrder = SortingOrder;
        var panel = root.AddComponent<NotificationPanel>();
        panel.blocker = UiKit.Fill(root, "Blocker");
        panel.blocker.AddComponent<Image>().Color = Theme.Scrim.WithAlpha(0.35f);
        panel.card = UiKit.Fill(root, "Panel");
        panel.card.AddComponent<Image>().Color = Theme.Scrim;
        var body = UiKit.Place(panel.card, "Card", new Vector2(0, 0), new Vector2(1000, 1720));
        UiKit.Card(body);
        UiKit.LocalizedText(UiKit.At(body, "Title", new Vector2(60, 40), new Vector2(880, 110)), "Text", "news.panel.title", Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleLeft);
        panel.List = NotificationList.Create(body, new Vector2(40, 170), new Vector2(920, 1330));
        UiKit.LocalizedButton(body, "OkButton", "common.button.ok", new Vector2(0, 730), new Vector2(440, Theme.ButtonHeight)).onClick += panel.OnClick_OK;
        panel.blocker.SetActive(false);
        panel.card.SetActive(false);
        return panel;
    }

    /// <summary>What the menu's notifications button does: ignored while the panel is being opened.</summary>
    public void OnClickFromMenu()
    {
        if (IsOpening || IsShown)
        {
            return;
        }

        ZuvaroButton.AllStopHalfSeconds(World);
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.BackButton.Push(Hide);
        Show();
    }

    public void Show()
    {
        if (!World.News.IsConfigured)
        {
            Log.Info("NotificationPanel - no news server is set; no news yet.");
            Open();
            return;
        }

        blocker.SetActive(true);
        World.RequestFrames();
        World.SaveData.AppData.IsConnectedToInternetAsyncTaskWithCallback(
            () =>
            {
                if (!IsDestroyed)
                {
                    Open();
                }
            },
            () =>
            {
                if (IsDestroyed)
                {
                    return;
                }

                blocker.SetActive(false);
                World.BackButton.PoppinParty(Hide);
                NewsNetWorkError.Open(World);
            });
    }

    public void Hide()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.BackButton.PoppinParty(Hide);
        card.SetActive(false);
        blocker.SetActive(false);
        HomeState.For(World).LockDragging(DragLock, false);
        World.RequestFrames();
    }

    public void OnClick_OK() => Hide();

    protected override void OnDestroy() => HomeState.For(World).LockDragging(DragLock, false);

    private void Open()
    {
        blocker.SetActive(false);
        card.SetActive(true);
        HomeState.For(World).LockDragging(DragLock, true);
        List.OnShown();
        World.RequestFrames();
    }
}

/// <summary>
/// The item list of the notification panel, laid out each time the panel is shown: the index is fetched and the item
/// views are rebuilt only when its text or the menu language changed since the last layout ("NEWSLISTKEY", "NEWSLANGUAGE").
/// A request slower than 0.5 s shows "Loading"; one slower than 5 s gives up with the news network error.
/// </summary>
public sealed class NotificationList : Component
{
    public const float LoadingAfterSeconds = 0.5f;
    public const float GiveUpAfterSeconds = 5f;

    private Node container = null!;
    private Label status = null!;
    private Coroutine? request;

    public IReadOnlyList<NoticeContents> Items { get; private set; } = [];

    /// <summary>How many times the views were built.</summary>
    public int Layouts { get; private set; }

    /// <summary>The status line ("Loading…", "No news yet."); empty while items show.</summary>
    public string StatusText => status.Node.ActiveSelf ? status.Text : "";

    public static NotificationList Create(Node parent, Vector2 topLeft, Vector2 size)
    {
        var node = UiKit.At(parent, "List", topLeft, size);
        var list = node.AddComponent<NotificationList>();
        list.container = UiKit.At(node, "Items", Vector2.Zero, size);
        list.status = UiKit.Text(UiKit.Place(node, "Status", Vector2.Zero, new Vector2(size.X, 120)), "Text", "", Theme.TextBody, Theme.TextSecondary);
        return list;
    }

    internal void OnShown()
    {
        if (!World.News.IsConfigured)
        {
            ShowStatus("news.empty");
            return;
        }

        container.SetActive(false);
        status.Node.SetActive(false);
        StopCoroutine(request);
        request = StartCoroutine(RequestData(World.News.newsListUrl, SaveKeys.Menu.Get(World.Store)));
    }

    private IEnumerator RequestData(string url, int language)
    {
        ZuvaroButton.AllStopHalfSeconds(World);
        string? text = null;
        var failed = false;
        World.News.RequestText(url, t => text = t, () => failed = true);
        var elapsed = 0f;
        while (text is null && !failed)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed > LoadingAfterSeconds && !status.Node.ActiveSelf)
            {
                ShowStatus("news.loading");
            }

            if (elapsed > GiveUpAfterSeconds)
            {
                status.Node.SetActive(false);
                Log.Warning($"NotificationList - the news index {url} did not come within {GiveUpAfterSeconds:0} s.");
                NewsNetWorkError.Open(World);
                yield break;
            }

            yield return null;
        }

        status.Node.SetActive(false);
        if (text is null)
        {
            ShowStatus("news.failed");
            yield break;
        }

        var index = NewsContentsList.FromJson(text);
        if (index is null || index.fileNames.Count == 0)
        {
            if (index is null)
            {
                Log.Warning($"NotificationList - the news index {url} is not a list of item files.");
            }

            ShowStatus("news.empty");
            yield break;
        }

        var store = World.Store;
        if (text == SaveKeys.NewsListKey.Get(store) && Items.Count > 0 && SaveKeys.NewsLanguage.Get(store) == language)
        {
            container.SetActive(true);
            World.RequestFrames();
            yield break;
        }

        SaveKeys.NewsLanguage.Set(store, language);
        SaveKeys.NewsListKey.Set(store, text);
        Items = NewsList.Lay(container, index.fileNames, 300);
        Layouts++;
        container.SetActive(true);
    }

    private void ShowStatus(string key)
    {
        container.SetActive(false);
        status.Text = World.Localization.GetValue(key);
        status.Node.SetActive(true);
        World.RequestFrames();
    }
}

/// <summary>The error dialog of failed news requests.</summary>
public static class NewsNetWorkError
{
    public static void Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tables = world.Localization;
        MessageDialogManager.For(world).ShowDialog(tables.GetValue("news.error.title"), tables.GetValue("news.error.message"));
    }
}
