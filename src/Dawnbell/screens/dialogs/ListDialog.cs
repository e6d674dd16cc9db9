/*
 * Shows labelled choices in pages and runs the callback of the one chosen by click, Enter or
 * Choose. Create builds the fixed layout once, and Show replaces the items and opens the dialog.
 * Paging, highlighting and refilling all end in ShowPage, which rebuilds the visible rows from the
 * items, Page and Selected. Choosing does not close the dialog by itself: a callback that wants it
 * closed has to call Close.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// A dialog that offers a list of choices, a page of <see cref="RowsPerPage"/> at a time, with up to two action
/// buttons under it. Each row's node is named by its label (so automation finds "List/a.zip"). The keyboard moves a
/// highlight with Up and Down, turns pages with Left and Right and chooses with Enter; Escape closes through the back stack.
/// </summary>
public sealed class ListDialog : AnimatedDialog
{
    public const int RowsPerPage = 8;
    public const float RowHeight = 112;
    public const float RowGap = 14;
    public static readonly Vector2 PanelSize = new(940, 1640);
    private const float Padding = 56;
    private const float ListTop = 250;

    private readonly List<(string Label, Action OnClick)> items = [];
    /// <summary>
    /// The row buttons of the current page only, kept so that the next ShowPage can destroy them.
    /// </summary>
    private readonly List<ZuvaroButton> rows = [];
    private Node list = null!;
    private ZuvaroButton previous = null!;
    private ZuvaroButton next = null!;
    private ZuvaroButton[] actions = [];

    public Label TitleText { get; private set; } = null!;

    /// <summary>The line under the title (a folder, a hint, an empty-list notice).</summary>
    public Label SubtitleText { get; private set; } = null!;

    public int Page { get; private set; }

    /// <summary>Index of the highlighted item.</summary>
    public int Selected { get; private set; }

    /// <summary>
    /// A fresh copy of the labels across all pages, built on each read.
    /// </summary>
    public IReadOnlyList<string> Labels => [.. items.Select(i => i.Label)];

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/>, with the action buttons' texts given by table keys.</summary>
    public static ListDialog Create(Node parent, string name, params (string Name, string Key, Action<ListDialog> OnClick)[] actionButtons)
    {
        var (node, panel) = DialogFrame.Create(parent, name, PanelSize);
        var title = UiKit.At(panel, "Title", new Vector2(Padding, Padding), new Vector2(PanelSize.X - (2 * Padding), 90));
        var titleLabel = UiKit.Text(title, "Text", string.Empty, Theme.TextHeading, Theme.TextPrimary);
        titleLabel.ShrinkToFit = true;
        var subtitle = UiKit.At(panel, "Subtitle", new Vector2(Padding, Padding + 100), new Vector2(PanelSize.X - (2 * Padding), 80));
        var subtitleLabel = UiKit.Text(subtitle, "Text", string.Empty, Theme.TextBody, Theme.TextSecondary);
        subtitleLabel.ShrinkToFit = true;
        var listNode = UiKit.At(panel, "List", new Vector2(Padding, ListTop), new Vector2(PanelSize.X - (2 * Padding), RowsPerPage * (RowHeight + RowGap)));
        var dialog = node.AddComponent<ListDialog>();
        // 250 + 8 * (112 + 14) + 10 = 1268, just under the space reserved for a full page, so the
        // pager stays put when a page has fewer rows.
        var pagerY = ListTop + (RowsPerPage * (RowHeight + RowGap)) + 10;
        dialog.previous = UiKit.Button(UiKit.At(panel, "Pager", new Vector2(Padding, pagerY), new Vector2(PanelSize.X - (2 * Padding), 100)), "Previous", "‹", new Vector2(-200, 0), new Vector2(160, 96), UiKit.ButtonStyle.Secondary);
        dialog.next = UiKit.Button(dialog.previous.Node.Parent!, "Next", "›", new Vector2(200, 0), new Vector2(160, 96), UiKit.ButtonStyle.Secondary);
        // Page is read at click time, and ShowPage clamps the result, so a step past either end
        // stays on the last valid page.
        dialog.previous.onClick += () => dialog.ShowPage(dialog.Page - 1);
        dialog.next.onClick += () => dialog.ShowPage(dialog.Page + 1);
        // Shares the inner width of 828 among the buttons with gaps of 30: two get (828 - 30) / 2
        // = 399 each, one gets all 828. Math.Max avoids dividing by zero when there are no
        // buttons.
        var width = (PanelSize.X - (2 * Padding) - ((actionButtons.Length - 1) * 30)) / Math.Max(1, actionButtons.Length);
        dialog.actions = new ZuvaroButton[actionButtons.Length];
        for (var i = 0; i < actionButtons.Length; i++)
        {
            var (buttonName, key, onClick) = actionButtons[i];
            // Centre of button i measured from the panel's middle: with two buttons, -(470 - 56 -
            // 199.5) = -214.5 and then 214.5.
            var x = -((PanelSize.X / 2) - Padding - (width / 2)) + (i * (width + 30));
            var button = UiKit.LocalizedButton(panel, buttonName, key, new Vector2(x, -Padding), new Vector2(width, Theme.ButtonHeight), i == 0 ? UiKit.ButtonStyle.Primary : UiKit.ButtonStyle.Secondary);
            button.Node.AnchorMin = button.Node.AnchorMax = new Vector2(0.5f, 1);
            button.Node.Pivot = new Vector2(0.5f, 1);
            button.onClick += () => onClick(dialog);
            dialog.actions[i] = button;
        }

        dialog.TitleText = titleLabel;
        dialog.SubtitleText = subtitleLabel;
        dialog.list = listNode;
        node.SetActive(false);
        return dialog;
    }

    /// <summary>Fills the dialog (first page, first row highlighted) and opens it when closed.</summary>
    public void Show(string title, string subtitle, IEnumerable<(string Label, Action OnClick)> choices)
    {
        TitleText.Text = title;
        SubtitleText.Text = subtitle;
        items.Clear();
        items.AddRange(choices);
        Selected = 0;
        ShowPage(0);
        // Refilling an open dialog must not call Open again, which would replay the animation and
        // push a second back-stack entry.
        if (!IsOpen)
        {
            Open();
        }
    }

    /// <summary>Chooses the item with this label; false when there is none.</summary>
    public bool Choose(string label)
    {
        // Searches the items of all pages for an exact match; with duplicate labels the first one
        // wins.
        var index = items.FindIndex(i => i.Label == label);
        if (index < 0)
        {
            return false;
        }

        items[index].OnClick();
        return true;
    }

    protected internal override void Update()
    {
        // Select and the Enter branch both need at least one item, so an empty list ignores the
        // keyboard.
        if (!IsOpen || items.Count == 0)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up))
        {
            Select(Selected + (input.GetKeyDown(Key.Down) ? 1 : -1));
        }
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Left))
        {
            // Moves by a whole page but keeps the row: item 3 goes to 11. Near an end it clamps,
            // so with 10 items, 5 + 8 = 13 becomes 9.
            Select(Selected + (input.GetKeyDown(Key.Right) ? RowsPerPage : -RowsPerPage));
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            items[Selected].OnClick();
        }
    }

    private void Select(int index)
    {
        // Needs a non-empty list, because Math.Clamp throws when its upper bound is -1.
        Selected = Math.Clamp(index, 0, items.Count - 1);
        ShowPage(Selected / RowsPerPage, keepSelection: true);
    }

    private void ShowPage(int page, bool keepSelection = false)
    {
        // Rounds up, so 17 items give (17 + 7) / 8 = 3 pages; an empty list still counts as one
        // page, which keeps the clamp below valid.
        var pages = Math.Max(1, (items.Count + RowsPerPage - 1) / RowsPerPage);
        Page = Math.Clamp(page, 0, pages - 1);
        if (!keepSelection)
        {
            // Turning pages with the buttons moves the highlight to the new page's first row, such
            // as item 8 on page 1; an empty list leaves it at 0.
            Selected = Math.Min(Page * RowsPerPage, Math.Max(0, items.Count - 1));
        }

        // A row's style is fixed when it is built, so even moving the highlight within a page
        // rebuilds the rows.
        foreach (var row in rows)
        {
            row.Node.Destroy();
        }

        rows.Clear();
        var width = list.Size.X;
        for (var i = Page * RowsPerPage; i < Math.Min(items.Count, (Page + 1) * RowsPerPage); i++)
        {
            var (label, onClick) = items[i];
            // Row centre measured from the list's middle: with a height of 1008 the first row sits
            // at 56 - 504 = -448 and the eighth at 434.
            var y = ((i % RowsPerPage) * (RowHeight + RowGap)) + (RowHeight / 2) - (list.Size.Y / 2);
            var row = UiKit.Button(list, label, label, new Vector2(0, y), new Vector2(width, RowHeight), i == Selected ? UiKit.ButtonStyle.Primary : UiKit.ButtonStyle.Quiet);
            row.Node.Find("Label")!.GetComponent<Label>()!.ShrinkToFit = true;
            row.onClick += onClick;
            rows.Add(row);
        }

        previous.Node.SetActive(pages > 1);
        next.Node.SetActive(pages > 1);
        previous.Interactable = Page > 0;
        next.Interactable = Page < pages - 1;
        World.RequestFrames();
    }
}
