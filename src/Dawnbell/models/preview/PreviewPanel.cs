/*
 * Lays out a fixed frame of tab buttons, a page node and a pager, then fills only the page node as
 * the user moves about. Show takes the cells of a tab from the screen and returns to the first
 * page; Turn moves within that list. Both end in Refresh, which rebuilds the visible controls.
 * Build leaves the page empty, so Show must be called once the screen can supply cells.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Models.Preview;

/// <summary>The control panel of the character preview: tabs for parameters, motions and expressions, shown a page at a time.</summary>
public sealed class PreviewPanel : Component
{
    public const int RowsPerPage = 7;
    public const float RowHeight = 72;
    public const float Margin = 20;
    public const float ButtonHeight = 84;

    private readonly List<Cell> cells = [];
    private PuppixPreviewScreen screen = null!;
    private Node page = null!;
    private Label pageLabel = null!;
    private int columns = 1;

    public PreviewTab Tab { get; private set; }

    public int PageIndex { get; private set; }

    /// <summary>
    /// Rounds up, so 15 cells make 3 pages in one column (7 each) or 2 in two columns (14 each); an
    /// empty list still counts as one page.
    /// </summary>
    public int PageCount => Math.Max(1, (cells.Count + PerPage - 1) / PerPage);

    private int PerPage => RowsPerPage * columns;

    /// <summary>Builds the panel at the bottom of <paramref name="canvas"/>, <paramref name="height"/> units tall.</summary>
    public static PreviewPanel Build(Node canvas, PuppixPreviewScreen screen, float height)
    {
        var node = canvas.AddChild("Panel");
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        node.Size = new Vector2(0, height);
        var background = node.AddComponent<Image>();
        background.Color = Theme.Surface.WithAlpha(0.96f);
        var panel = node.AddComponent<PreviewPanel>();
        panel.screen = screen;
        var tabWidth = (World.CanvasWidth - (4 * Margin)) / 3;
        var tabs = new[] { (PreviewTab.Parameters, "Parameters"), (PreviewTab.Motions, "Motions"), (PreviewTab.Expressions, "Expressions") };
        for (var i = 0; i < tabs.Length; i++)
        {
            var (tab, title) = tabs[i];
            // The buttons are anchored to the panel's top centre, so x is the button's middle
            // measured from the canvas centre; the second tab gets 0.
            var x = Margin + (i * (tabWidth + Margin)) + (tabWidth / 2) - (World.CanvasWidth / 2);
            var button = ScreenKit.PillButton(node, tab + "Tab", title, new Vector2(x, 0), new Vector2(tabWidth, ButtonHeight), () => panel.Show(tab), primary: false);
            Top(button.Node, Margin);
        }

        panel.page = node.AddChild("Page");
        panel.page.AnchorMin = Vector2.Zero;
        panel.page.AnchorMax = new Vector2(1, 0);
        panel.page.Pivot = new Vector2(0.5f, 0);
        panel.page.Position = new Vector2(0, ButtonHeight + (2 * Margin));
        panel.page.Size = new Vector2(-2 * Margin, RowsPerPage * RowHeight);
        // Below the page: 84 + 60 + 504 = 648 units from the panel's top.
        var pagerY = ButtonHeight + (3 * Margin) + (RowsPerPage * RowHeight);
        Top(ScreenKit.PillButton(node, "PrevPage", "<", new Vector2(-300, 0), new Vector2(160, ButtonHeight), () => panel.Turn(-1), primary: false).Node, pagerY);
        Top(ScreenKit.PillButton(node, "NextPage", ">", new Vector2(300, 0), new Vector2(160, ButtonHeight), () => panel.Turn(1), primary: false).Node, pagerY);
        panel.pageLabel = ScreenKit.Text(node, "PageLabel", string.Empty, Theme.TextCaption, Vector2.Zero, new Vector2(400, ButtonHeight), Theme.TextSecondary);
        Top(panel.pageLabel.Node, pagerY);
        return panel;
    }

    public void Show(PreviewTab tab)
    {
        Tab = tab;
        PageIndex = 0;
        cells.Clear();
        // Set before Refresh, since PerPage and the cell width depend on it.
        columns = tab == PreviewTab.Parameters ? 1 : 2;
        cells.AddRange(screen.CellsFor(tab));
        Refresh();
    }

    public void Turn(int pages)
    {
        // Turning past either end stays on the last valid page.
        PageIndex = Math.Clamp(PageIndex + pages, 0, PageCount - 1);
        Refresh();
    }

    private void Refresh()
    {
        // Iterates over a copy, because destroying a child can change the list being walked.
        foreach (var child in page.Children.ToArray())
        {
            child.Destroy();
        }

        var width = (page.Rect.Width - ((columns - 1) * Margin)) / columns;
        var first = PageIndex * PerPage;
        for (var i = first; i < Math.Min(cells.Count, first + PerPage); i++)
        {
            var slot = i - first;
            var node = page.AddChild(cells[i].Name);
            node.AnchorMin = Vector2.Zero;
            node.AnchorMax = Vector2.Zero;
            node.Pivot = Vector2.Zero;
            // Fills row by row: with two columns, slot 3 lands in column 1 of row 1.
            node.Position = new Vector2((slot % columns) * (width + Margin), (slot / columns) * RowHeight);
            node.Size = new Vector2(width, RowHeight - 8);
            // Runs after the node is sized, because button cells read the node's size while
            // building.
            cells[i].Build(node);
        }

        pageLabel.Text = $"{PageIndex + 1} / {PageCount}";
    }

    /// <summary>
    /// Replaces only Y, keeping the X offset the caller gave.
    /// </summary>
    private static void Top(Node node, float y)
    {
        node.AnchorMin = new Vector2(0.5f, 0);
        node.AnchorMax = new Vector2(0.5f, 0);
        node.Pivot = new Vector2(0.5f, 0);
        node.Position = node.Position with { Y = y };
    }
}
