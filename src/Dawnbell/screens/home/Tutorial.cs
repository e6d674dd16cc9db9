using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Screens.Home;

/// <summary>
/// The first-visit tutorial: pages turned with <see cref="MoveOn"/>, a dot per page (the current one pink), and
/// <see cref="Ok"/>, which marks the tutorial as read and removes it (Escape does too, as Skip). The character cannot
/// be dragged meanwhile. Help's "Show the tutorial again" brings it back on the next visit of the home screen.
/// </summary>
public sealed class Tutorial : Component
{
    public const string DragLock = nameof(Tutorial);

    public static readonly Color DotCurrent = new(0.96862745f, 0.26666668f, 0.44313726f);
    public static readonly Color DotOther = Color.White;

    /// <summary>The Japanese tutorial's pages and the English one's, each a (title, text) key pair.</summary>
    public static readonly (string Title, string Text)[] JapanesePages = Pages("tutorial.ja", 3);

    public static readonly (string Title, string Text)[] EnglishPages = Pages("tutorial.en", 4);

    private Node[] pages = [];
    private Image[] dots = [];
    private Node next = null!;
    private Node skip = null!;
    private Node start = null!;

    public int PageNum { get; private set; }

    public int PageCount => pages.Length;

    /// <summary>Builds a hidden tutorial panel named <paramref name="name"/> with <paramref name="pageKeys"/> as its pages.</summary>
    public static Tutorial Build(Node canvas, string name, (string Title, string Text)[] pageKeys)
    {
        var panel = UiKit.Fill(canvas, name);
        panel.AddComponent<Overlay>().SortingOrder = 50;
        UiKit.Fill(panel, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var card = UiKit.Place(panel, "Card", Vector2.Zero, new Vector2(940, 1240));
        UiKit.Card(card);
        PanelEntrance.Add(panel, card);
        var tutorial = panel.AddComponent<Tutorial>();
        tutorial.pages = new Node[pageKeys.Length];
        tutorial.dots = new Image[pageKeys.Length];
        for (var i = 0; i < pageKeys.Length; i++)
        {
            var page = UiKit.Fill(card, "Tutorial" + (i + 1), 64);
            page.Size = new Vector2(-128, -360);
            page.Position = new Vector2(0, -90);
            var step = UiKit.At(page, "Step", Vector2.Zero, new Vector2(812, 60));
            UiKit.LocalizedText(step, "Text", "tutorial.step", Theme.TextCaption, Theme.Accent, TextAnchor.MiddleLeft, i + 1, pageKeys.Length);
            var title = UiKit.At(page, "Title", new Vector2(0, 70), new Vector2(812, 150));
            var titleLabel = UiKit.LocalizedText(title, "Text", pageKeys[i].Title, Theme.TextTitle, Theme.TextPrimary, TextAnchor.UpperLeft);
            titleLabel.label!.Wrap = true;
            var body = UiKit.At(page, "Body", new Vector2(0, 200), new Vector2(812, 660));
            var text = UiKit.LocalizedText(body, "Text", pageKeys[i].Text, Theme.TextBody, Theme.TextPrimary, TextAnchor.UpperLeft);
            text.label!.Wrap = true;
            text.label.LineSpacing = 1.4f;
            text.label.ShrinkToFit = true;
            tutorial.pages[i] = page;

            var dot = UiKit.Place(card, "PageDot" + (i + 1), new Vector2((i - ((pageKeys.Length - 1) / 2f)) * 56, 420), new Vector2(28, 28));
            var dotImage = dot.AddComponent<Image>();
            dotImage.Circle = true;
            dotImage.OutlineWidth = 3;
            dotImage.OutlineColor = Theme.TextFaint;
            tutorial.dots[i] = dotImage;
        }

        var buttonSize = new Vector2(380, Theme.ButtonHeight);
        var skip = UiKit.LocalizedButton(card, "Skip", "tutorial.button.skip", new Vector2(-210, 530), buttonSize, UiKit.ButtonStyle.Quiet);
        skip.onClick += tutorial.Ok;
        var next = UiKit.LocalizedButton(card, "Next", "tutorial.button.next", new Vector2(210, 530), buttonSize);
        next.onClick += tutorial.OnClickNext;
        var start = UiKit.LocalizedButton(card, "Ok", "tutorial.button.ok", new Vector2(0, 530), new Vector2(520, Theme.ButtonHeight));
        start.onClick += tutorial.Ok;
        (tutorial.skip, tutorial.next, tutorial.start) = (skip.Node, next.Node, start.Node);
        panel.SetActive(false);
        return tutorial;
    }

    /// <summary>Shows the tutorial from its first page.</summary>
    public void Show()
    {
        Node.SetActive(true);
        HomeState.For(World).LockDragging(DragLock, true);
        World.BackButton.Push(Ok);
        PageNum = 0;
        ShowPage();
    }

    /// <summary>The next page; on the last page nothing changes.</summary>
    public void MoveOn()
    {
        if (PageNum + 1 >= pages.Length)
        {
            return;
        }

        PageNum++;
        ShowPage();
    }

    /// <summary>Ends the tutorial on any page: dragging works again, the tutorial counts as read and the panel goes.</summary>
    public void Ok()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.BackButton.PoppinParty(Ok);
        HomeState.For(World).LockDragging(DragLock, false);
        SaveKeys.Tutorial.Set(World.Store, 1);
        Node.Destroy();
    }

    protected override void OnDestroy() => HomeState.For(World).LockDragging(DragLock, false);

    private void OnClickNext()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        MoveOn();
    }

    private void ShowPage()
    {
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == PageNum);
            dots[i].Color = i == PageNum ? DotCurrent : DotOther;
        }

        var last = PageNum == pages.Length - 1;
        next.SetActive(!last);
        skip.SetActive(!last);
        start.SetActive(last);
        World.RequestFrames();
    }

    private static (string Title, string Text)[] Pages(string prefix, int count) =>
        [.. Enumerable.Range(1, count).Select(i => ($"{prefix}.page{i}.title", $"{prefix}.page{i}.text"))];
}
