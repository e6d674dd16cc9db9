using System.Collections;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Content;

/// <summary>
/// The version check and the update dialog of the home screen: when the screen opens it reads the version file (the
/// setting <c>versionFileRelease</c>, or <c>versionFileStaging</c> in development builds) and, when it names a later
/// version than this program's, offers the update: YES and NO do what the file says (open its download page with the
/// desktop's handler, quit, or nothing); NO also closes the dialog. With no address set there is no check.
/// </summary>
public sealed class VersionUpdater : AnimatedDialog
{
    public enum State
    {
        Idle = 0,
        FetchingInformation = 1,
        VersionIsUpToDate = 2,
        WaitingForUserInput = 3,
        YES = 4,
        NO = 5,
    }

    public const string DOWNLOAD_FAILED = "Failed";

    /// <summary>The first wait before a failed version file is asked for again; each failure doubles it, up to <see cref="LongestRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 0.5f;

    public const float LongestRetrySeconds = 60f;

    private Action<World> quit = _ => { };

    public State state { get; private set; }

    /// <summary>Raised with the new state before it is stored; setting the same state raises nothing.</summary>
    public EventManager<State> OnStateChanged { get; } = new();

    /// <summary>The version file's text as downloaded; empty while none, "Failed" after a failed download.</summary>
    public string json { get; private set; } = "";

    public ApplicationVersion? deserializedApplicationVersion { get; private set; }

    /// <summary>The address of the version file this build reads.</summary>
    public string Address => AddressIn(World.Settings);

    /// <summary>The address of the version file this build reads, from <paramref name="settings"/>.</summary>
    public static string AddressIn(AppSettings settings) =>
        (DownloadManager.IsDevelopmentBuild ? settings.VersionFileStaging : settings.VersionFileRelease).Trim();

    /// <summary>Builds the dialog when the version file has an address; without one there is no check (logged).</summary>
    public static VersionUpdater? CreateWhenWanted(Node parent, Action<World> quit)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (AddressIn(parent.World.Settings).Length > 0)
        {
            return Create(parent, quit);
        }

        Log.Info("VersionUpdater - no version file address is set; no version check.");
        return null;
    }

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/>; <paramref name="quit"/> is how the program quits.</summary>
    public static VersionUpdater Create(Node parent, Action<World> quit)
    {
        var (node, panel) = DialogFrame.Create(parent, nameof(VersionUpdater), new Vector2(900, 780));
        var title = UiKit.Place(panel, "Title", new Vector2(0, -275), new Vector2(800, 100));
        UiKit.LocalizedText(title, "Text", "update.title", Theme.TextHeading, Theme.TextPrimary);
        var body = UiKit.Place(panel, "Message", new Vector2(0, -115), new Vector2(800, 180));
        var message = UiKit.LocalizedText(body, "Text", "update.message", Theme.TextBody, Theme.TextSecondary);
        message.label!.Wrap = true;
        var dialog = node.AddComponent<VersionUpdater>();
        dialog.quit = quit;
        UiKit.LocalizedButton(panel, "YesButton", "update.button.yes", new Vector2(0, 135), new Vector2(600, Theme.ButtonHeight)).onClick += dialog.OnClick_YES;
        UiKit.LocalizedButton(panel, "NoButton", "update.button.no", new Vector2(0, 285), new Vector2(600, Theme.ButtonHeight), UiKit.ButtonStyle.Quiet).onClick += dialog.OnClickNO;
        node.SetActive(false);
        dialog.BeginCheck();
        return dialog;
    }

    public void OnClick_YES()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        CarryOut(deserializedApplicationVersion?.eventYes ?? 0);
    }

    public void OnClickNO()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        SetState(State.NO);
        CarryOut(deserializedApplicationVersion?.eventNo ?? 0);
        Close();
    }

    /// <summary>Starts the check as the screen opens (the dialog itself stays hidden until there is an update).</summary>
    private void BeginCheck()
    {
        if (Address.Length == 0)
        {
            Log.Info("VersionUpdater - no version file address is set; no version check.");
            return;
        }

        // The check runs on the download service's object (this node is hidden) and ends when this screen goes.
        World.Downloads.StartCoroutine(Check());
    }

    private IEnumerator Check()
    {
        var retry = FirstRetrySeconds;
        while (json.Length == 0 || json == DOWNLOAD_FAILED)
        {
            SetState(State.FetchingInformation);
            var download = World.ContentHttp.GetText(Address, ContentHttp.SmallFileLimit);
            yield return Wait.ForTask(download);
            if (IsDestroyed)
            {
                yield break;
            }

            json = download.Result.Value is { Length: > 0 } text ? text : DOWNLOAD_FAILED;
            if (json == DOWNLOAD_FAILED)
            {
                Log.Warning($"VersionUpdater - the version file {Address} cannot be read ({(download.Result.Ok ? "it is empty" : download.Result.Error)}); asking again in {retry:0.#} s.");
                json = "";
                yield return Wait.RealSeconds(retry);
                if (IsDestroyed)
                {
                    yield break;
                }

                retry = Math.Min(retry * 2, LongestRetrySeconds);
                json = DOWNLOAD_FAILED;
            }
        }

        deserializedApplicationVersion = ApplicationVersion.FromJson(json);
        json = "";
        var appVersion = Screens.Help.HelpViewsManager.AppVersion();
        if (deserializedApplicationVersion is null)
        {
            Log.Warning($"VersionUpdater - the version file {Address} is not a version record; no update is offered.");
            SetState(State.VersionIsUpToDate);
        }
        else if (deserializedApplicationVersion.IsNewVersionAvailable(World.Platform.IsAndroid, appVersion))
        {
            Log.Info($"VersionUpdater - a newer version is available ({deserializedApplicationVersion.a}.{deserializedApplicationVersion.b}.{deserializedApplicationVersion.c}; this is {appVersion}).");
            SetState(State.WaitingForUserInput);
            Open();
        }
        else
        {
            SetState(State.VersionIsUpToDate);
        }
    }

    private void SetState(State next)
    {
        if (next == state)
        {
            return;
        }

        OnStateChanged.Invoke(next);
        state = next;
    }

    private void CarryOut(int action)
    {
        switch ((ApplicationVersion.ClickEvent)action)
        {
            case ApplicationVersion.ClickEvent.GoToStore:
                if (Browser.WebAddress(deserializedApplicationVersion?.googlePlayURL ?? "") is { } page)
                {
                    Browser.For(World).Open(page);
                }
                else
                {
                    Log.Warning($"VersionUpdater - the download page \"{deserializedApplicationVersion?.googlePlayURL}\" is not an http or https address; nothing is opened.");
                }

                break;
            case ApplicationVersion.ClickEvent.ApplicationQuit:
                quit(World);
                break;
        }
    }
}
