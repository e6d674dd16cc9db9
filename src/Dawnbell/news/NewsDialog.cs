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
/// The news dialog of the home screen: up to <see cref="NewsFeed.showMax"/> items, each filled as its file arrives,
/// and an OK button. While it is open the character cannot be dragged.
/// </summary>
public sealed class NewsDialog : AnimatedDialog
{
    public const string DragLock = nameof(NewsDialog);

    private static readonly Vector2 PanelSize = new(980, 1560);
    private const float ListTop = 170;
    private const float ListHeight = 1200;

    private Node list = null!;

    /// <summary>Raised by the OK button.</summary>
    public EventManager onClickOk { get; } = new();

    /// <summary>The item views shown.</summary>
    public IReadOnlyList<NoticeContents> Items { get; private set; } = [];

    public static NewsDialog Create(Node parent)
    {
        var (node, panel) = DialogFrame.Create(parent, nameof(NewsDialog), PanelSize);
        var title = UiKit.At(panel, "Title", new Vector2(60, 40), new Vector2(860, 110));
        UiKit.LocalizedText(title, "Text", "news.dialog.title", Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleLeft);
        var dialog = node.AddComponent<NewsDialog>();
        dialog.list = UiKit.At(panel, "List", new Vector2(30, ListTop), new Vector2(920, ListHeight));
        UiKit.LocalizedButton(panel, "OkButton", "common.button.ok", new Vector2(0, 660), new Vector2(440, Theme.ButtonHeight)).onClick += dialog.OnClickOkButton;
        node.SetActive(false);
        return dialog;
    }

    /// <summary>Shows the items named, the first <see cref="NewsFeed.showMax"/> of them.</summary>
    public void DisplayNews(IReadOnlyList<string> fileNames)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        if (fileNames.Count == 0)
        {
            Log.Info("表示するお知らせがありませんでした");
            return;
        }

        HomeState.For(World).LockDragging(DragLock, true);
        Open();
        World.BackButton.PoppinParty(Close);
        World.BackButton.Push(OnClickOkButton);
        Items = NewsList.Lay(list, [.. fileNames.Take(NewsFeed.showMax)], 360);
    }

    /// <summary>Appends <paramref name="unReadNews"/> to the stored read list and shows them.</summary>
    public void SaveReadNews(IReadOnlyList<string> unReadNews, NewsContentsList? loadNewsContents)
    {
        ArgumentNullException.ThrowIfNull(unReadNews);
        var read = loadNewsContents ?? new NewsContentsList();
        read.fileNames.AddRange(unReadNews);
        SaveKeys.NewsList.Set(World.Store, read.ToJson());
        DisplayNews(unReadNews);
    }

    public void OnClickOkButton()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.BackButton.PoppinParty(OnClickOkButton);
        HomeState.For(World).LockDragging(DragLock, false);
        Close();
        onClickOk.Invoke();
    }

    protected override void OnDestroy() => HomeState.For(World).LockDragging(DragLock, false);
}

/// <summary>Lays item views in a column: each as tall as fits, at most a given height.</summary>
internal static class NewsList
{
    public const float Gap = 24;

    public static List<NoticeContents> Lay(Node list, IReadOnlyList<string> fileNames, float maxHeight)
    {
        foreach (var child in list.Children.ToArray())
        {
            child.Destroy();
        }

        var count = Math.Max(1, fileNames.Count);
        var height = Math.Min(maxHeight, ((list.Size.Y + Gap) / count) - Gap);
        var views = new List<NoticeContents>();
        for (var i = 0; i < fileNames.Count; i++)
        {
            var view = NoticeContents.Build(list, "Item" + (i + 1), new Vector2(0, i * (height + Gap)), new Vector2(list.Size.X, height));
            view.Load(fileNames[i]);
            views.Add(view);
        }

        list.World.RequestFrames();
        return views;
    }
}
