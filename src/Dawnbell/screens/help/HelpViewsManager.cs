/*
 * Builds the help screen on the canvas given for SceneNames.Help and handles its seven buttons.
 * Four of them go through Open, which turns a ViewType into a configured address and passes it to
 * OpenAddress; the official page calls OpenAddress directly, the licences switch on a view built
 * hidden, and the tutorial returns to the home screen. OpenAddress is the one place that checks an
 * address and reports failures. Awake pushes the way home on the back button, and each method that
 * leaves the screen or closes the licences passes the handler pushed earlier to PoppinParty.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Screens.Help;

/// <summary>
/// The help screen: the how-to, terms, privacy and legal-notice pages open in the desktop's browser (their
/// addresses are settings); the licences of the components Dawnbell ships are shown in a view of their own.
/// </summary>
public sealed class HelpViewsManager : Component
{
    /// <summary>
    /// Names the views for AddressOf, which has an address for four of them. Licence falls to its
    /// default arm and yields an empty string, because that view is drawn in the program and opened
    /// by OpenLicenceView.
    /// </summary>
    public enum ViewType
    {
        AppUse = 0,
        TeamsOfService = 1,
        PrivacyPolicy = 2,
        Licence = 4,
        Tokusho = 5,
    }

    /// <summary>
    /// Starts the developer warning OpenAddress logs for a refused address; the user sees the
    /// localized dialog instead.
    /// </summary>
    public const string NoViewObject = "表示オブジェクトが取得できませんでした。";

    /// <summary>
    /// Rows repeat every RowHeight + 28 = 160 canvas units, the 28 being the gap; Build writes that
    /// sum out for the list's height, the row positions and the version line, so they have to
    /// change together.
    /// </summary>
    private const float RowHeight = 132;
    /// <summary>
    /// Must equal the length of the rows array in Build. With an eighth row and this left at 7,
    /// that row would start 1120 below the list's top and run to 1252, over the version line that
    /// starts at 1140.
    /// </summary>
    private const int Rows = 7;

    /// <summary>The settings the pages come from.</summary>
    private AppSettings Settings() => World.Settings;

    /// <summary>
    /// Set near the end of Build, after the component is added; OpenLicenceView and
    /// CloseLicenceView dereference it without a check.
    /// </summary>
    public LicenceView licenceView { get; private set; } = null!;

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.Help, Build);

    /// <summary>
    /// The component is created before the rows because their click handlers are methods bound to
    /// that instance.
    /// </summary>
    public static void Build(Node canvas)
    {
        Screens.ScreenKit.Background(canvas, canvas.World);
        var help = canvas.AddChild("HelpViewsManager").AddComponent<HelpViewsManager>();
        var list = UiKit.At(canvas, "Pages", new Vector2(60, UIHeader.Height + 60), new Vector2(960, Rows * (RowHeight + 28)));
        (string Name, string Key, Action Click)[] rows =
        [
            ("AppUse", "help.page.appUse", help.OpenAppUseView),
            ("TermsOfService", "help.page.termsOfService", help.OpenTeamsOfServiceView),
            ("PrivacyPolicy", "help.page.privacyPolicy", help.OpenPrivacyPolicyView),
            ("Tokusho", "help.page.tokusho", help.OpenTokushoView),
            ("OfficialPage", "help.page.official", help.OpenOfficialPage),
            ("Licence", "help.page.licence", help.OpenLicenceView),
            ("Tutorial", "help.page.tutorial", help.OpenTutorial),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Positions count from the list's top: row 0 is at 0, row 2 at 320, and the last, row
            // 6, at 960.
            var slot = UiKit.At(list, rows[i].Name, new Vector2(0, i * (RowHeight + 28)), new Vector2(960, RowHeight));
            var button = UiKit.LocalizedButton(slot, "Button", rows[i].Key, Vector2.Zero, slot.Size, UiKit.ButtonStyle.Secondary);
            button.Node.GetComponent<Image>()!.CornerRadius = Theme.RadiusMedium;
            button.onClick += rows[i].Click;
        }

        var version = UiKit.At(canvas, "Version", new Vector2(60, UIHeader.Height + 60 + (Rows * (RowHeight + 28)) + 20), new Vector2(960, 80));
        UiKit.LocalizedText(version, "Text", "help.version", Theme.TextCaption, Color.White.WithAlpha(0.9f), TextAnchor.MiddleCenter, AppVersion());
        // The view gets CloseLicenceView as its close action, so its own button and the back
        // button run the same clean-up.
        help.licenceView = LicenceView.Build(canvas, help.CloseLicenceView);
        UIHeader.Create(canvas, "scene.title.help").backEvent += help.OnClick_BackHome;
    }

    /// <summary>The program's version, as "1.2.3".</summary>
    public static string AppVersion() => typeof(HelpViewsManager).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public void OpenAppUseView() => Open(ViewType.AppUse);

    public void OpenTeamsOfServiceView() => Open(ViewType.TeamsOfService);

    public void OpenPrivacyPolicyView() => Open(ViewType.PrivacyPolicy);

    public void OpenTokushoView() => Open(ViewType.Tokusho);

    /// <summary>
    /// The official page has no ViewType, so this repeats the two steps of Open with the address
    /// read straight from the settings.
    /// </summary>
    public void OpenOfficialPage()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        OpenAddress(Settings().HelpOfficialPage);
    }

    /// <summary>
    /// Pushes CloseLicenceView so that going back closes the view rather than the screen;
    /// CloseLicenceView passes the same method to PoppinParty, and the two calls have to stay
    /// paired.
    /// </summary>
    public void OpenLicenceView()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.BackButton.Push(CloseLicenceView);
        licenceView.Node.SetActive(true);
        World.RequestFrames();
    }

    /// <summary>Shows the tutorial again: the home screen opens with it.</summary>
    public void OpenTutorial()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        // The zero is stored before the fade to the home screen begins, so it is in place when
        // that screen opens.
        SaveKeys.Tutorial.Set(World.Store, 0);
        // Names the handler Awake pushed, as OnClick_BackHome does; this exit differs from that
        // one in its sound and the stored key.
        World.BackButton.PoppinParty(OnClick_BackHome);
        World.FadeManager.FadeOut(SceneNames.Home);
    }

    public void CloseLicenceView()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.BackButton.PoppinParty(CloseLicenceView);
        licenceView.Node.SetActive(false);
        World.RequestFrames();
    }

    /// <summary>
    /// Serves both the header's back event and the handler pushed in Awake, so both ways out take
    /// the same steps.
    /// </summary>
    public void OnClick_BackHome()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.BackButton.PoppinParty(OnClick_BackHome);
        World.FadeManager.FadeOut(SceneNames.Home);
    }

    /// <summary>The address of a page view; empty for a view that is no page.</summary>
    public string AddressOf(ViewType view) => view switch
    {
        ViewType.AppUse => Settings().HelpHowToUseAndroid,
        ViewType.TeamsOfService => Settings().HelpTermsOfService,
        ViewType.PrivacyPolicy => Settings().HelpPrivacyPolicy,
        ViewType.Tokusho => Settings().HelpLegalNotice,
        _ => string.Empty,
    };

    protected override void Awake() => World.BackButton.Push(OnClick_BackHome);

    /// <summary>
    /// Checks the addresses once as the screen starts. A missing one is only logged: the fade-in
    /// follows in either case, and the page's button then ends in the refusal dialog of
    /// OpenAddress.
    /// </summary>
    protected internal override void Start()
    {
        var settings = Settings();
        (string Address, string Missing)[] required =
        [
            (settings.HelpHowToUseAndroid, "使い方説明URL(Android)が設定されていません。"),
            (settings.HelpHowToUseIos, "使い方説明URL(iOS)が設定されていません。"),
            (settings.HelpTermsOfService, "利用規約表示オブジェクトが設定されていません。"),
            (settings.HelpPrivacyPolicy, "プライバシーポリシー表示オブジェクトが設定されていません。"),
            (settings.HelpLegalNotice, "特定商取引法に基づく表記オブジェクトが設定されていません。"),
        ];
        // Trimming makes an address of spaces alone count as missing.
        foreach (var (address, missing) in required)
        {
            // The defaults are empty (the product runs no servers): a note for whoever packages it, not for the user.
            if (address.Trim().Length == 0)
            {
                Log.DeveloperWarning(missing);
            }
        }

        World.FadeManager.FadeIn();
    }

    private void Open(ViewType view)
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        OpenAddress(AddressOf(view));
    }

    /// <summary>Hands an http or https address to the browser; anything else is refused with a message.</summary>
    private void OpenAddress(string address)
    {
        // The address is a setting and may be empty or malformed, so nothing reaches the browser
        // unless WebAddress gives back a URI.
        var tables = World.Localization;
        if (Browser.WebAddress(address) is not { } uri)
        {
            // An empty address logs the fixed text alone; any other refused value is added in
            // brackets so that the wrong setting can be recognised.
            Log.DeveloperWarning(NoViewObject + (address.Length == 0 ? string.Empty : $" ({address} is not an http or https address)"));
            // With null for the button event, ShowDialog captions the button "Close" and lets it
            // close the dialog.
            World.MessageDialogManager.ShowDialog(tables.GetValue("help.page.unavailable.title"), tables.GetValue("help.page.unavailable.message"), null);
            return;
        }

        // Open returning false means the address was accepted but could not be opened; the message
        // then includes the full address.
        if (!Browser.For(World).Open(uri))
        {
            ErrorMessageManager.ShowDialog(World, tables.Format("help.page.openFailed", uri.AbsoluteUri));
        }
    }
}
