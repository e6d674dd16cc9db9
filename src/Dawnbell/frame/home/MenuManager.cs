/*
 * Turns taps on the home screen into sounds, back-key entries and scene changes. Whether the menu
 * is open is kept in HomeState as well as in the panel, so Start can restore it when the screen is
 * entered again. GoTo registers GoBackToHomeScene for the back key just before it changes scene,
 * while the costume selection does so only after the ClosetRequest coroutine has seen the
 * connectivity check pass. The node properties must be assigned before Start runs; only the two
 * tutorial nodes may be null.
 */
using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Frame.UI;
using Dawnbell.Sound;

namespace Dawnbell.Frame.Home;

/// <summary>
/// The home screen's menu and buttons: opening and closing the menu panel (with its sounds and back-key entry),
/// muting, the ways to the other screens, and the costume selection, which first checks the connection.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>
    /// Names this component's lock in HomeState; locking and releasing must both pass this name.
    /// </summary>
    public const string DragLock = nameof(MenuManager);

    /// <summary>A check that takes this long or longer holds the costume selection back a second more.</summary>
    public const float SlowCheckSeconds = 0.7f;

    public const float SlowCheckExtraSeconds = 1f;

    public Node menuPanel { get; set; } = null!;

    public Node closeButton { get; set; } = null!;

    public Node sleepButton { get; set; } = null!;

    public Node speakerButton { get; set; } = null!;

    public Node MuteSpeaker { get; set; } = null!;

    public Node? TutorialObj { get; set; }

    public Node? EnglishTutorialObj { get; set; }

    /// <summary>The full-screen touch blocker shown while the costume selection checks the connection.</summary>
    public Node raycastBlockimage { get; set; } = null!;

    public Home_ErrorNoAccessToItemMenu itemMenuError { get; set; } = null!;

    /// <summary>The connectivity check the costume selection runs.</summary>
    public Func<Task<bool>> ConnectivityCheck { get; set; } = SaveData.AppData.isConnectedToInternetAsyncTask;

    /// <summary>The costume selection's request is in progress.</summary>
    public bool ClosetRequestActive { get; private set; }

    private HomeState State => HomeState.For(World);

    public void OnClickMenu()
    {
        // An open panel ends the call here, so one opening pushes one back-key entry.
        if (menuPanel.ActiveSelf)
        {
            return;
        }

        UiSound.Play(SoundController.SE.MENU_OPEN);
        ShowMenu();
        BackButton.Instance.Push(OnClickClose);
    }

    /// <summary>
    /// Opens the panel without a sound or a back-key entry; OnClickMenu and Start push OnClickClose
    /// themselves.
    /// </summary>
    public void ShowMenu()
    {
        if (menuPanel.ActiveSelf)
        {
            return;
        }

        menuPanel.SetActive(true);
        State.LockDragging(DragLock, true);
        State.menuActive = true;
        World.RequestFrames();
    }

    public void OnClickClose()
    {
        if (!closeButton.ActiveInHierarchy)
        {
            return;
        }

        UiSound.Play(SoundController.SE.MENU_CLOSE);
        BackButton.Instance.PoppinParty(OnClickClose);
        menuPanel.SetActive(false);
        State.LockDragging(DragLock, false);
        State.menuActive = false;
        World.RequestFrames();
    }

    public void OnClickVolume()
    {
        // A visible speaker icon stands for sound being on and is the only state tested here, so
        // every mute change has to go through ShowMuted to keep the icons in step.
        if (speakerButton.ActiveSelf)
        {
            SoundController.Mute();
            ShowMuted(true);
            return;
        }

        UiSound.Play(SoundController.SE.MUTE_DISABLE);
        SoundController.Unmute();
        ShowMuted(false);
    }

    public void OnClickSleep()
    {
        UiSound.Play(SoundController.SE.BUTTON_OK);
        StackSceneManager.SceneChange(SceneNames.OyasumiMode);
    }

    public void OnClickLanguageSelect() => GoTo(SceneNames.LanguageSelect);

    public void OnClickAlarm() => GoTo(SceneNames.Alarm);

    public void OnClickHelp() => GoTo(SceneNames.Help);

    public void OnClickTimer() => GoTo(SceneNames.Timer);

    public void OnClickStopwatch() => GoTo(SceneNames.Stopwatch);

    public void OnClickCloset()
    {
        if (ClosetRequestActive)
        {
            return;
        }

        UiSound.Play(SoundController.SE.BUTTON_OK);
        // Set before the coroutine starts and cleared by it after the wait, so further taps in
        // between are ignored.
        ClosetRequestActive = true;
        StartCoroutine(ClosetRequest());
    }

    public void OnClickBack() => StackSceneManager.BackScene();

    public static void GoBackToHomeScene()
    {
        UiSound.Play(SoundController.SE.BUTTON_BACK);
        Log.Info("MenuManager.GoBackToHomeScreen - StackSceneManager.SceneChange('HomeScene')");
        StackSceneManager.SceneChange(SceneNames.Home);
    }

    protected internal override void Start()
    {
        // Hidden first, because ShowMenu returns at once on an active panel and would skip the
        // drag lock.
        menuPanel.SetActive(false);
        raycastBlockimage.SetActive(false);

        // Home is the root screen: nothing opened before it is still open to go back to.
        BackButton.Instance.ClearStack();
        // The menu was still marked open from an earlier visit: it reopens without its sound. Its
        // back-key entry has to come after ClearStack, which would otherwise drop it.
        if (State.menuActive)
        {
            ShowMenu();
            BackButton.Instance.Push(OnClickClose);
        }

        ShowMuted(SoundController.isMuted);
        ShowTutorialOnFirstVisit();
    }

    /// <summary>
    /// Leaving with the menu open bypasses OnClickClose, so the drag lock is released here.
    /// State.menuActive is left as it is, which is what lets the next Start reopen the menu.
    /// </summary>
    protected override void OnDestroy() => HomeState.For(World).LockDragging(DragLock, false);

    /// <summary>Until a tutorial was read, the one of the menu language opens over the home screen.</summary>
    private void ShowTutorialOnFirstVisit()
    {
        if (SaveKeys.Tutorial.Get() != 0)
        {
            TutorialObj?.Destroy();
            EnglishTutorialObj?.Destroy();
            return;
        }

        var english = Localization.LocalizationMain.Of(World).CurrentLanguage == Localization.LanguageType.English;
        if (english)
        {
            SaveKeys.OpenEnglishTutorial.Set(2);
        }

        (english ? TutorialObj : EnglishTutorialObj)?.Destroy();
        (english ? EnglishTutorialObj : TutorialObj)?.GetComponent<Tutorial>()?.Show();
    }

    private void ShowMuted(bool muted)
    {
        MuteSpeaker.SetActive(muted);
        speakerButton.SetActive(!muted);
        World.RequestFrames();
    }

    /// <summary>
    /// The pushed handler is static, so the entry holds no reference to this component, whose
    /// screen is being left.
    /// </summary>
    private void GoTo(string scene)
    {
        BackButton.Instance.Push(GoBackToHomeScene);
        UiSound.Play(SoundController.SE.BUTTON_OK);
        StackSceneManager.SceneChange(scene);
    }

    private IEnumerator ClosetRequest()
    {
        raycastBlockimage.SetActive(true);
        var started = Time.UnscaledTime;
        var back = BackButton.Instance;
        back.isBlockingBackButton = true;
        Task<bool> check;
        try
        {
            check = ConnectivityCheck();
        }
        catch (Exception e)
        {
            Log.Error($"MenuManager - the connectivity check could not start: {e.Message}");
            // An exception thrown before there is a task becomes a finished false result, so the
            // code below still lifts the blocker and shows the error.
            check = Task.FromResult(false);
        }

        // Becomes true only when a frame finds the check still pending after 0.7 s. A check done
        // at 0.5 s continues without extra delay; one pending at 0.8 s and done at 0.9 s waits
        // another second, until about 1.9 s.
        var slow = false;
        while (!check.IsCompleted)
        {
            if (Time.UnscaledTime - started >= SlowCheckSeconds)
            {
                slow = true;
            }

            World.RequestFrames();
            yield return null;
        }

        if (slow)
        {
            yield return Wait.RealSeconds(SlowCheckExtraSeconds);
        }

        // The blocker, the flag and the back key are released before the outcome is examined, so
        // failure and success both give input back.
        raycastBlockimage.SetActive(false);
        ClosetRequestActive = false;
        back.isBlockingBackButton = false;
        // The completion state is tested first because reading Result on a faulted or cancelled
        // task throws; both cases count as no connection.
        if (!check.IsCompletedSuccessfully || !check.Result)
        {
            itemMenuError.Open(null);
            yield break;
        }

        back.Push(GoBackToHomeScene);
        StackSceneManager.SceneChange(SceneNames.Closet);
    }
}
