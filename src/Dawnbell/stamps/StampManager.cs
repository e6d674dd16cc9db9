/*
 * Builds the stamp card in code and then lights it from the stored record. Build creates the
 * pages, medals, captions and banner, filling the manager's fields and the pusher's lists, so it
 * has to finish before Start uses them. Start loads the counters and passes them to
 * StampPusher.Init, which pushes the stamps and raises OnCompleted for each medal; that event
 * leads back to ShowMessage, which picks the banner from the pusher's count.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Stamps;

/// <summary>
/// The stamp card screen: 30 daily stamps on three pages of ten, five completion medals, and a message banner that
/// follows the number of completed cards. It shows the stored card and never writes it.
/// </summary>
public sealed class StampManager : Component
{
    /// <summary>
    /// Pages times stamps per page must equal StampSeatInfo.MaxStampCount (3 × 10 = 30), because
    /// the daily push rolls the card over at that number.
    /// </summary>
    public const int PageCount = 3;
    public const int StampsPerPage = 10;
    public const int Columns = 5;
    public const string CheckAsset = "ui/check.png";

    /// <summary>The banner colours by completed cards, from night to dawn.</summary>
    public static readonly Color[] completeMessagesSprites =
    [
        Theme.Night, Theme.Dusk, Color.FromRgb(0x6B4A86), Color.FromRgb(0xA0628F), Color.FromRgb(0xD97F8F), Theme.Accent,
    ];

    private Image messeageImage = null!;
    private LanguageTypeToLabel message = null!;
    private LanguageTypeToLabel dailyCount = null!;
    private LanguageTypeToLabel completeCount = null!;

    public StampPusher pusher { get; private set; } = null!;

    /// <summary>The message shown now (its index into the banners).</summary>
    public int MessageIndex { get; private set; }

    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(1000, 1720));
        var manager = card.AddComponent<StampManager>();
        manager.pusher = card.AddComponent<StampPusher>();
        UiKit.Localize(ScreenKit.Text(card, "Title", string.Empty, Theme.TextHeading, new Vector2(0, -780), new Vector2(900, 90), Theme.TextPrimary), "stamp.title", Theme.TextHeading);
        manager.dailyCount = Caption(card, "DailyCount", "stamp.count.daily", -690);
        for (var page = 0; page < PageCount; page++)
        {
            var collection = card.AddChild("Page" + (page + 1).ToString(CultureInfo.InvariantCulture)).AddComponent<StampCollection>();
            for (var i = 0; i < StampsPerPage; i++)
            {
                // The zero-based day runs on across pages, so the pages stack as one grid of six
                // rows. Page index 1 with i = 7 gives day 17, labelled 18: column 17 % 5 = 2 puts
                // x at 0, and row 17 / 5 = 3 puts y at -560 + 438 = -122.
                var day = (page * StampsPerPage) + i;
                var position = new Vector2(((day % Columns) - 2) * 176, -560 + ((day / Columns) * 146));
                collection.Stamps.Add(DailyStamp(collection.Node, day + 1, position));
            }

            manager.pusher.stampCollections.Add(collection);
        }

        // Flattens the pages into the list Init searches, so it must follow the loop. With that
        // list empty, a daily count above zero would make Init return before it reached the
        // medals.
        manager.pusher.CollectDailyStamps();
        var medals = card.AddChild("CompleteStamps");
        for (var i = 0; i < StampSeatInfo.MaxCompleteCount; i++)
        {
            // Subtracting 2 centres five medals, from x = -352 to 352; another MaxCompleteCount
            // needs another offset.
            manager.pusher.completeStamps.Add(CompleteStamp(medals, i + 1, new Vector2((i - 2) * 176, 330)));
        }

        manager.completeCount = Caption(card, "CompleteCount", "stamp.count.complete", 440);
        var banner = card.AddChild("Message");
        banner.Position = new Vector2(0, 580);
        banner.Size = new Vector2(900, 170);
        manager.messeageImage = banner.AddComponent<Image>();
        manager.messeageImage.CornerRadius = 85;
        var text = ScreenKit.Text(banner, "Text", string.Empty, Theme.TextBody, Vector2.Zero, new Vector2(820, 150), Color.White);
        text.Wrap = true;
        manager.message = UiKit.Localize(text, "stamp.message.0", Theme.TextBody);
        var home = ScreenKit.PillButton(card, "HomeButton", string.Empty, new Vector2(0, 760), new Vector2(420, 120), manager.GoToHomeScene, primary: false);
        // Relies on the pill button having a child node named "Label" that carries a Label;
        // otherwise this throws while the screen is being built.
        UiKit.Localize(home.Node.Find("Label")!.GetComponent<Label>()!, "stamp.button.home", Theme.TextBody);
        // Init sets both counts before pushing, so each of these calls already shows the final
        // banner.
        manager.pusher.OnCompleted += manager.ShowMessage;
    }

    /// <summary>The screen's back action: fade home.</summary>
    public void GoToHomeScene()
    {
        World.FadeManager.FadeOut(SceneNames.Home);
        World.BackButton.PoppinParty(GoToHomeScene);
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
    }

    protected internal override void Start()
    {
        World.FadeManager.FadeIn();
        World.BackButton.Push(GoToHomeScene);
        var seat = StampSeatInfo.LoadInfo(World.Store);
        ShowMessage();
        // Init stops early when stamps run out and raises no event without medals, so the banner
        // is set again afterwards.
        pusher.Init(seat);
        ShowMessage();
        // The captions take the stored counts, not the number of lit stamps: seven completed cards
        // light five medals but pass 7.
        dailyCount.SetKey("stamp.count.daily", pusher.PushedStampCount);
        completeCount.SetKey("stamp.count.complete", pusher.PushedCompleteStampCount);
    }

    /// <summary>The banner of the completed-card count; counts beyond the last banner keep the last one.</summary>
    private void ShowMessage()
    {
        // Six colours allow indexes 0 to 5, so a count of 7 gives 5 and a negative one gives 0.
        // Each index also needs its own "stamp.message." text.
        MessageIndex = Math.Clamp(pusher.PushedCompleteStampCount, 0, completeMessagesSprites.Length - 1);
        messeageImage.Color = completeMessagesSprites[MessageIndex];
        message.SetKey("stamp.message." + MessageIndex.ToString(CultureInfo.InvariantCulture));
    }

    private static LanguageTypeToLabel Caption(Node card, string name, string key, float y) =>
        UiKit.Localize(ScreenKit.Text(card, name, string.Empty, Theme.TextCaption, new Vector2(0, y), new Vector2(900, 60), Theme.TextSecondary), key, Theme.TextCaption, 0);

    private static Stamp DailyStamp(Node parent, int day, Vector2 position)
    {
        var number = day.ToString(CultureInfo.InvariantCulture);
        var (stamp, disc) = Disc(parent, "Stamp" + number, position, 128);
        var label = ScreenKit.Text(stamp.Node, "Day", number, Theme.TextBody, Vector2.Zero, new Vector2(128, 128), Color.White);
        stamp.pushedSprite = StampLook.DailyPushed;
        stamp.nonPushedSpeite = StampLook.DailyEmpty;
        stamp.Set(disc, null, label);
        return stamp;
    }

    private static Stamp CompleteStamp(Node parent, int index, Vector2 position)
    {
        var (stamp, disc) = Disc(parent, "Complete" + index.ToString(CultureInfo.InvariantCulture), position, 150);
        var markNode = stamp.Node.AddChild("Mark");
        markNode.Size = new Vector2(84, 84);
        var mark = markNode.AddComponent<Image>();
        mark.Texture = parent.World.Host.Textures.LoadAsset(CheckAsset);
        mark.PreserveAspect = true;
        // The looks are assigned before Set, which draws the not-pushed one at once; in the other
        // order the medal would start with the daily look.
        stamp.pushedSprite = StampLook.CompletePushed;
        stamp.nonPushedSpeite = StampLook.CompleteEmpty;
        stamp.Set(disc, mark, null);
        return stamp;
    }

    private static (Stamp Stamp, Image Disc) Disc(Node parent, string name, Vector2 position, float size)
    {
        var node = parent.AddChild(name);
        node.Position = position;
        node.Size = new Vector2(size, size);
        var disc = node.AddComponent<Image>();
        // Half the side as corner radius turns the square into a circle.
        disc.CornerRadius = size / 2;
        return (node.AddComponent<Stamp>(), disc);
    }
}
