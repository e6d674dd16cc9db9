using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Screens.Home;

/// <summary>
/// The home screen's menu and buttons: opening and closing the menu panel (with its sounds and back-key entry),
/// muting, the ways to the other screens, and the costume selection, which first checks the connection.
/// </summary>
public sealed class MenuManager : Component
{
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

    public Home_ErrorNoAccessToItemMenu ItemMenuError { get; set; } = null!;

    /// <summary>The connectivity check the costume selection runs; by default the probe of the settings (none set: no server).</summary>
    public Func<Task<bool>>? ConnectivityCheck { get; set; }

    /// <summary>The costume selection's request is in progress.</summary>
    public bool ClosetRequestActive { get; private set; }

    private HomeState State => HomeState.For(World);

    public void OnClickMenu()
    {
        if (menuPanel.ActiveSelf)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.MENU_OPEN);
        ShowMenu();
        World.BackButton.Push(OnClickClose);
    }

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

        World.UiSound.Play(SoundController.SE.MENU_CLOSE);
        World.BackButton.PoppinParty(OnClickClose);
        menuPanel.SetActive(false);
        State.LockDragging(DragLock, false);
        State.menuActive = false;
        World.RequestFrames();
    }

    public void OnClickVolume()
    {
        if (speakerButton.ActiveSelf)
        {
            World.SoundController?.Mute();
            ShowMuted(true);
            return;
        }

        World.UiSound.Play(SoundController.SE.MUTE_DISABLE);
        World.SoundController?.Unmute();
        ShowMuted(false);
    }

    public void OnClickSleep()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.StackSceneManager.SceneChange(SceneNames.OyasumiMode);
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

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        if (ConnectivityCheck is null && World.Settings.ConnectivityProbe.Length == 0)
        {
            Log.Info("MenuManager - no connectivity probe address is set; the closet shows its built-in items");
            World.BackButton.Push(GoBackToHomeScene);
            World.StackSceneManager.SceneChange(SceneNames.Closet);
            return;
        }

        ClosetRequestActive = true;
        StartCoroutine(ClosetRequest());
    }

    public void OnClickBack() => World.StackSceneManager.BackScene();

    /// <summary>Opens the profile panel over the home screen.</summary>
    public void OnClickUserConfig()
    {
        if (World.FindObjectOfType<Profile.UserSetting>() is not null || Node.Parent?.Find(Profile.UserSetting.ObjectName)?.GetComponent<Profile.UserSetting>() is not { } panel)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.BackButton.Push(panel.OnClick_BackButton);
        panel.Open();
    }

    /// <summary>The way home pushed by the screens the menu opens; it only needs the world, so it works after the home screen is gone.</summary>
    public void GoBackToHomeScene()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Log.Info("MenuManager.GoBackToHomeScreen - World.StackSceneManager.SceneChange('HomeScene')");
        World.StackSceneManager.SceneChange(SceneNames.Home);
    }

    protected internal override void Start()
    {
        menuPanel.SetActive(false);
        raycastBlockimage.SetActive(false);

        // Home is the root screen: nothing opened before it is still open to go back to.
        World.BackButton.ClearStack();
        if (State.menuActive)
        {
            ShowMenu();
            World.BackButton.Push(OnClickClose);
        }

        ShowMuted(World.SoundController?.isMuted == true);
        ShowTutorialOnFirstVisit();
    }

    protected override void OnDestroy() => HomeState.For(World).LockDragging(DragLock, false);

    /// <summary>Until a tutorial was read, the one of the menu language opens over the home screen.</summary>
    private void ShowTutorialOnFirstVisit()
    {
        if (SaveKeys.Tutorial.Get(World.Store) != 0)
        {
            TutorialObj?.Destroy();
            EnglishTutorialObj?.Destroy();
            return;
        }

        var english = World.Localization.CurrentLanguage == Localization.LanguageType.English;
        if (english)
        {
            SaveKeys.OpenEnglishTutorial.Set(World.Store, 2);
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

    private void GoTo(string scene)
    {
        World.BackButton.Push(GoBackToHomeScene);
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.StackSceneManager.SceneChange(scene);
    }

    private IEnumerator ClosetRequest()
    {
        raycastBlockimage.SetActive(true);
        var started = Time.UnscaledTime;
        var back = World.BackButton;
        back.isBlockingBackButton = true;
        Task<bool> check;
        try
        {
            check = ConnectivityCheck?.Invoke() ?? World.SaveData.AppData.isConnectedToInternetAsyncTask();
        }
        catch (Exception e)
        {
            Log.Error($"MenuManager - the connectivity check could not start: {e.Message}");
            check = Task.FromResult(false);
        }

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

        raycastBlockimage.SetActive(false);
        ClosetRequestActive = false;
        back.isBlockingBackButton = false;
        if (!check.IsCompletedSuccessfully || !check.Result)
        {
            ItemMenuError.Open(null);
            yield break;
        }

        back.Push(GoBackToHomeScene);
        World.StackSceneManager.SceneChange(SceneNames.Closet);
    }
}
