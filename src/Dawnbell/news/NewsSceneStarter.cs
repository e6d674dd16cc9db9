using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.News;

/// <summary>
/// The news screen "NewsScene": every item of the index (the first <see cref="NewsFeed.showMax"/>) with its picture and
/// link, and the switch of the home pop-up. It does not change the read list. With no news server it says there is no news yet.
/// </summary>
public sealed class NewsSceneStarter : Component
{
    private Node list = null!;
    private Label status = null!;

    public IReadOnlyList<NoticeContents> Items { get; private set; } = [];

    public HomeNewsDisplayToggle Toggle { get; private set; } = null!;

    /// <summary>The status line; empty while items show.</summary>
    public string StatusText => status.Node.ActiveSelf ? status.Text : "";

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.News, Build);

    public static void Build(Node canvas)
    {
        Screens.ScreenKit.Background(canvas, canvas.World);
        var starter = canvas.AddChild(nameof(NewsSceneStarter)).AddComponent<NewsSceneStarter>();
        starter.Toggle = HomeNewsDisplayToggle.Create(canvas, new Vector2(60, UIHeader.Height + 24), new Vector2(960, 110));
        starter.list = UiKit.At(canvas, "List", new Vector2(60, UIHeader.Height + 170), new Vector2(960, World.CanvasHeight - UIHeader.Height - 220));
        starter.status = UiKit.Text(UiKit.Place(canvas, "Status", new Vector2(0, 0), new Vector2(900, 140)), "Text", "", Theme.TextBody, Color.White);
        starter.status.Wrap = true;
        UIHeader.Create(canvas, "scene.title.news").backEvent += starter.GoToHome;
        starter.BeginDisplayNewsProcess();
    }

    /// <summary>Fetches the index and shows its items.</summary>
    public void BeginDisplayNewsProcess()
    {
        if (!World.News.IsConfigured)
        {
            Log.Info("NewsSceneStarter - no news server is set; no news yet.");
            ShowStatus("news.empty");
            return;
        }

        ShowStatus("news.loading");
        World.News.RequestText(World.News.newsListUrl, OnIndex, () => ShowStatus("news.failed"));
    }

    public void GoToHome()
    {
        World.FadeManager.FadeOut(SceneNames.Home);
        World.BackButton.PoppinParty(GoToHome);
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
    }

    protected override void Awake() => World.BackButton.Push(GoToHome);

    protected internal override void Start() => World.FadeManager.FadeIn();

    private void OnIndex(string text)
    {
        if (IsDestroyed)
        {
            return;
        }

        var index = NewsContentsList.FromJson(text);
        if (index is null || index.fileNames.Count == 0)
        {
            if (index is null)
            {
                Log.Warning("NewsSceneStarter - the news index is not a list of item files.");
            }

            ShowStatus("news.empty");
            return;
        }

        status.Node.SetActive(false);
        Items = NewsList.Lay(list, [.. index.fileNames.Take(NewsFeed.showMax)], 330);
    }

    private void ShowStatus(string key)
    {
        status.Text = World.Localization.GetValue(key);
        status.Node.SetActive(true);
        World.RequestFrames();
    }
}

/// <summary>
/// The switch of the daily home pop-up, bound to "HOME_NEWS": on (1) turns the pop-up off. A press flips it (the confirm
/// sound when it goes on, the back sound when off) and saves it.
/// </summary>
public sealed class HomeNewsDisplayToggle : Component
{
    private LanguageTypeToLabel caption = null!;

    /// <summary>True when the home pop-up is off.</summary>
    public bool IsOn { get; private set; }

    public static HomeNewsDisplayToggle Create(Node canvas, Vector2 topLeft, Vector2 size)
    {
        var slot = UiKit.At(canvas, "HomeNewsToggle", topLeft, size);
        var button = UiKit.LocalizedButton(slot, "Button", "news.homePopup.shown", Vector2.Zero, size, UiKit.ButtonStyle.Secondary);
        var toggle = slot.AddComponent<HomeNewsDisplayToggle>();
        toggle.caption = button.Node.Find("Label")!.GetComponent<LanguageTypeToLabel>()!;
        button.onClick += toggle.OnClick;
        return toggle;
    }

    public void OnClick()
    {
        IsOn = !IsOn;
        World.UiSound.Play(IsOn ? SoundController.SE.BUTTON_OK : SoundController.SE.BUTTON_BACK);
        Save();
        Show();
    }

    /// <summary>Writes the switch to "HOME_NEWS": 1 on, 0 off.</summary>
    public void Save() => SaveKeys.HomeNews.Set(World.Store, IsOn ? 1 : 0);

    protected internal override void Start()
    {
        IsOn = SaveKeys.HomeNews.Get(World.Store) == 1;
        Show();
    }

    private void Show()
    {
        caption.SetKey(IsOn ? "news.homePopup.hidden" : "news.homePopup.shown");
        World.RequestFrames();
    }
}
