/*
 * Lists wearable items as cards in two rows and runs the choice of one at a time. Build adds the
 * built-in items first and then asks for the catalogue, whose answer arrives later through a
 * callback and goes through the same Add. A click starts Wardrobe.Choose as a coroutine; it hands
 * back the running request, which Update reads for the bar and Cancel stops, and it ends in
 * Finished. IsBusy spans that whole time and blocks a second choice.
 */
using System.Numerics;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Closet;

/// <summary>
/// The closet "Closet": the outfits and the voice sets she can wear, each a card with its picture, its name and whether
/// it is worn, downloaded or to download. The built-in ones come first and need no server; the content server's item
/// catalogue adds the others. Choosing a card downloads its bundles under a progress bar that Cancel stops, then she
/// wears it; a failure keeps what she wears and says so. Card nodes: "Canvas/Costumes/ITEMID" and
/// "Canvas/VoiceSets/ITEMID", each with "Picture", "Name/Text" and "State/Text"; the bar is "Canvas/Progress" with
/// "Bar/Fill", "Percent/Text" and "Cancel".
/// </summary>
public sealed class ClosetScreen : Component
{
    public const float CardWidth = 300;
    public const float CardHeight = 500;

    /// <summary>
    /// Keyed by item id. Items reads its order from here, which follows the order of adding because
    /// entries are never removed.
    /// </summary>
    private readonly Dictionary<string, (ItemData Item, ItemCard Card)> cards = new(StringComparer.Ordinal);
    private Node costumes = null!;
    private Node voiceSets = null!;
    private Node progress = null!;
    private Image fill = null!;
    private Label percent = null!;
    private Label status = null!;
    /// <summary>
    /// Set by the callback given to Choose and cleared in Finished. It can be null while IsBusy is
    /// true, and Cancel then does nothing.
    /// </summary>
    private BundleRequest? request;

    public Wardrobe Wardrobe { get; private set; } = null!;

    /// <summary>True while a chosen item's bundles are being made ready.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The items listed, in order (built-in first).</summary>
    public IReadOnlyList<ItemData> Items => [.. cards.Values.Select(c => c.Item)];

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.Closet, Build);

    /// <summary>
    /// Awake runs on its own account, but the rows, the status line and the progress nodes must
    /// exist before the first Add and before LoadCatalogue, whose callback writes to them.
    /// </summary>
    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var screen = canvas.AddChild(nameof(ClosetScreen)).AddComponent<ClosetScreen>();
        screen.Wardrobe = new Wardrobe(canvas.World);
        UIHeader.Create(canvas, "scene.title.closet").backEvent += screen.OnClickBack;
        Section(canvas, "CostumesTitle", "closet.costumes", UIHeader.Height + 40);
        screen.costumes = UiKit.At(canvas, "Costumes", new Vector2(60, UIHeader.Height + 130), new Vector2(960, CardHeight));
        Section(canvas, "VoiceSetsTitle", "closet.voiceSets", UIHeader.Height + 700);
        screen.voiceSets = UiKit.At(canvas, "VoiceSets", new Vector2(60, UIHeader.Height + 790), new Vector2(960, CardHeight));
        screen.status = UiKit.Text(UiKit.At(canvas, "Status", new Vector2(60, UIHeader.Height + 1330), new Vector2(960, 130)), "Text", "", Theme.TextCaption, Color.White);
        screen.status.Wrap = true;
        screen.BuildProgress(canvas);
        var wardrobe = screen.Wardrobe;
        screen.Add(wardrobe.BuiltInCostume, wardrobe.CostumePicture(wardrobe.BuiltInCostume));
        // The built-in voice set has no picture of its own here; it borrows the one of the
        // built-in costume.
        screen.Add(wardrobe.BuiltInVoiceSet, wardrobe.CostumePicture(wardrobe.BuiltInCostume));
        screen.LoadCatalogue();
    }

    public void OnClickBack()
    {
        // While an item is being made ready, going back asks for a cancel instead of leaving, so
        // the screen stays open.
        if (IsBusy)
        {
            OnClickCancel();
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    /// <summary>Makes the item of that id worn (downloading its bundles first when they are not at hand).</summary>
    public void OnClickItem(string itemID)
    {
        // Ignored while another choice is under way, for an id without a card, and for what she
        // already wears.
        if (IsBusy || !cards.TryGetValue(itemID, out var entry) || Wardrobe.StateOf(entry.Item) == ItemState.Worn)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        // Set before the coroutine starts, so that Finished, however soon it is called, has the
        // last word and clears it.
        IsBusy = true;
        // The bar may still hold the width and percentage of an earlier download, so both go back
        // to zero before it can show.
        fill.Node.Size = new Vector2(0, fill.Node.Size.Y);
        percent.Text = World.Localization.Format("closet.percent", 0);
        // Items already at hand go through the same path without the bar.
        progress.SetActive(Wardrobe.StateOf(entry.Item) == ItemState.ToDownload);
        StartCoroutine(Wardrobe.Choose(entry.Item, r => request = r, Finished));
    }

    public void OnClickCancel()
    {
        if (request is { } running)
        {
            World.UiSound.Play(SoundController.SE.BUTTON_BACK);
            // Only asks the request to stop. IsBusy, the request and the bar are cleared in
            // Finished, not here.
            running.Cancel();
        }
    }

    protected override void Awake() => World.BackButton.Push(OnClickBack);

    protected internal override void Start()
    {
        World.Localization.OnLanguageChanged += OnLanguageChanged;
        World.FadeManager.FadeIn();
    }

    /// <summary>
    /// The localization belongs to the world, not to this screen; left subscribed, it would go on
    /// calling a destroyed component.
    /// </summary>
    protected override void OnDestroy() => World.Localization.OnLanguageChanged -= OnLanguageChanged;

    protected internal override void Update()
    {
        if (request is { } running && progress.ActiveSelf)
        {
            fill.Node.Size = new Vector2(BarWidth * running.Progress, fill.Node.Size.Y);
            // The cast cuts off the fraction: a progress of 0.426 shows 42 with a fill 760 * 0.426
            // = about 324 wide, and 100 appears only once progress reaches 1.
            percent.Text = World.Localization.Format("closet.percent", (int)(running.Progress * 100));
            World.RequestFrames();
        }
    }

    /// <summary>
    /// Shared by the bar's frame and the fill in Update, so a progress of 1 fills the frame
    /// exactly.
    /// </summary>
    private const float BarWidth = 760;

    private static void Section(Node canvas, string name, string key, float top) =>
        UiKit.LocalizedText(UiKit.At(canvas, name, new Vector2(60, top), new Vector2(960, 80)), "Text", key, Theme.TextHeading, Color.White, TextAnchor.MiddleLeft);

    private void BuildProgress(Node canvas)
    {
        progress = UiKit.Fill(canvas, "Progress");
        // Five below the dialogs, so a message dialog lies above this overlay.
        progress.AddComponent<Overlay>().SortingOrder = DialogFrame.SortingOrder - 5;
        UiKit.Fill(progress, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var card = UiKit.Place(progress, "Card", Vector2.Zero, new Vector2(900, 420));
        UiKit.Card(card);
        UiKit.LocalizedText(UiKit.Place(card, "Title", new Vector2(0, -130), new Vector2(800, 80)), "Text", "closet.downloading", Theme.TextHeading, Theme.TextPrimary);
        var bar = UiKit.Place(card, "Bar", new Vector2(0, -20), new Vector2(BarWidth, 40));
        UiKit.Card(bar, 20, Theme.SurfaceVariant).OutlineWidth = 0;
        var fillNode = UiKit.At(bar, "Fill", Vector2.Zero, new Vector2(0, 40));
        fill = UiKit.Card(fillNode, 20, Theme.Accent);
        fill.OutlineWidth = 0;
        percent = UiKit.Text(UiKit.Place(card, "Percent", new Vector2(0, 50), new Vector2(400, 60)), "Text", "", Theme.TextBody, Theme.TextSecondary);
        UiKit.LocalizedButton(card, "Cancel", "closet.cancel", new Vector2(0, 140), new Vector2(340, 110), UiKit.ButtonStyle.Secondary).onClick += OnClickCancel;
        // Built once and kept hidden; OnClickItem shows it for a download and Finished hides it.
        progress.SetActive(false);
    }

    private void Add(ItemData item, string? picture)
    {
        // The first item with an id wins. The built-in ones are added first, so a catalogue entry
        // with the same id does not replace them.
        if (cards.ContainsKey(item.itemID))
        {
            return;
        }

        var row = item is VoiceSet ? voiceSets : costumes;
        // Counted before the new card joins the row, so it is the card's own index: the third has
        // index 2 and stands at 2 * 330 = 660, ending at 960.
        var index = row.Children.Count;
        var card = ItemCard.Create(row, item, new Vector2(index * (CardWidth + 30), 0), new Vector2(CardWidth, CardHeight), () => OnClickItem(item.itemID));
        card.ShowPicture(picture);
        cards[item.itemID] = (item, card);
        // Refreshes all cards, the new one included, since a card gets its name and state only
        // through Show.
        ShowStates();
    }

    private void OnLanguageChanged(Localization.LanguageType language) => ShowStates();

    private void ShowStates()
    {
        foreach (var (item, card) in cards.Values)
        {
            card.Show(World.Localization.CurrentLanguage, Wardrobe.StateOf(item), item is VoiceSet);
        }

        // Cards can change here from a callback with no input, so frames are asked for to bring
        // the change to the screen.
        World.RequestFrames();
    }

    private void LoadCatalogue()
    {
        if (Wardrobe.Server is null)
        {
            Log.Info("ClosetScreen - no content server is set; only the built-in items are shown");
            return;
        }

        Wardrobe.FetchCatalogue(catalogue =>
        {
            // The answer can come after the screen was closed, when its nodes must no longer be
            // touched. The picture callback below checks again for the same reason.
            if (IsDestroyed)
            {
                return;
            }

            // Null means the catalogue could not be had: the status line says so and the built-in
            // items stay usable.
            if (catalogue is null)
            {
                status.Text = World.Localization.GetValue("closet.offline");
                World.RequestFrames();
                return;
            }

            // Costumes come before voice sets, and hidden items get no card.
            foreach (var item in catalogue.costumes.Cast<ItemData>().Concat(catalogue.voiceSets).Where(i => !i.HiddenItem))
            {
                // The card appears without a picture and must be in the dictionary before the
                // fetch, because the callback looks it up by id.
                Add(item, null);
                Wardrobe.FetchPicture(item, path =>
                {
                    if (!IsDestroyed && cards.TryGetValue(item.itemID, out var entry))
                    {
                        entry.Card.ShowPicture(path);
                    }
                });
            }
        });
    }

    private void Finished(string? problem)
    {
        // State is cleared before a dialog can open, so the screen is ready for another choice
        // behind it.
        IsBusy = false;
        request = null;
        progress.SetActive(false);
        ShowStates();
        // Null is success. Otherwise the value is a text key, looked up for the dialog, except
        // Cancelled, which the user asked for and which needs no message.
        if (problem is not null && problem != Wardrobe.Cancelled)
        {
            ErrorMessageManager.ShowDialog(World, World.Localization.GetValue(problem));
        }
    }
}
