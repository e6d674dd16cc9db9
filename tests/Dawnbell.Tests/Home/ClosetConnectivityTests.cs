/*
 * Tests what the menu's Closet entry does while and after it asks whether the network can be
 * reached. RequestSeconds replaces the menu's ConnectivityCheck with a task the test completes at
 * a chosen moment of world time, and measures how long the request stays active. An online answer
 * leads to the closet scene, while an offline one or a failed check opens a message dialog. The
 * last two tests leave the check alone and differ in the probe address given in the settings.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;
using Dawnbell.Storage;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Home;

public sealed class ClosetConnectivityTests
{
    private const string Closet = "Canvas/MenuPanel/Card/Closet";

    /// <summary>Taps Closet with a check that answers <paramref name="online"/> after <paramref name="answerSeconds"/>; the seconds from the tap until the request ended.</summary>
    private static float RequestSeconds(HomeFixture home, float answerSeconds, bool online)
    {
        // The check stays pending until SetResult below, which puts the moment of the answer under
        // the test's control.
        var answer = new TaskCompletionSource<bool>();
        var menu = home.Menu;
        menu.ConnectivityCheck = () => answer.Task;
        home.Tap("Canvas/HomeBar/MenuButton");
        var tapped = home.World.Time.UnscaledTime;
        // Host.Tap is used instead of the fixture's Tap, which would run the world for another 1.1
        // seconds and spoil the timing.
        home.Host.Tap(home.Node(Closet));
        Assert.True(menu.ClosetRequestActive);
        Assert.True(home.Node("Canvas/RaycastBlock").ActiveSelf);
        Assert.True(home.World.BackButton.isBlockingBackButton);
        home.Host.RunUntil(() => home.World.Time.UnscaledTime - tapped >= answerSeconds, 5);
        answer.SetResult(online);
        Assert.True(home.Host.RunUntil(() => !menu.ClosetRequestActive, 5));
        return (float)(home.World.Time.UnscaledTime - tapped);
    }

    /// <summary>
    /// An answer after 0.3 s ends the request at 0.3 s; one after 0.8 s ends it at 1.8 s, a full
    /// second later. The 0.05 s above each lower bound leaves room for whole frames.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 0.35f)]
    [InlineData(0.8f, 1.8f, 1.85f)]
    public void A_quick_answer_opens_the_closet_at_once_and_a_slow_one_a_second_later(float answer, float earliest, float latest)
    {
        using var home = new HomeFixture();
        var seconds = RequestSeconds(home, answer, online: true);
        Assert.InRange(seconds, earliest, latest);
        Assert.Equal(SoundController.SE.BUTTON_OK, home.Sounds[^1]);
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Closet, 10));
        // The block may outlast the scene change, so its release is waited for before the return
        // entry is checked.
        Assert.True(home.Host.RunUntil(() => !home.World.BackButton.isBlockingBackButton, 5));
        Assert.Contains("Dawnbell.Screens.Home.MenuManager.GoBackToHomeScene", home.World.BackButton.Keys);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void An_offline_answer_shows_the_item_menu_error_and_the_back_key_still_works(float answer)
    {
        using var home = new HomeFixture();
        RequestSeconds(home, answer, online: false);
        var dialog = home.World.MessageDialogManager.Dialog;
        home.Host.Run(0.5f);
        Assert.True(dialog.IsOpen);
        Assert.Equal("Closet unavailable", dialog.titleText.Text);
        Assert.Equal(SceneNames.Home, home.World.Scenes.ActiveScene);
        Assert.False(home.World.BackButton.isBlockingBackButton);

        // The first Escape closes only the dialog; the second reaches the menu beneath it.
        home.Host.Press(Key.Escape);
        home.Host.Run(0.5f);
        Assert.False(dialog.IsOpen);
        home.Host.Press(Key.Escape);
        Assert.False(home.Node("Canvas/MenuPanel").ActiveSelf);
    }

    [Fact]
    public void A_check_that_fails_outright_counts_as_offline_and_a_press_meanwhile_is_ignored()
    {
        using var home = new HomeFixture();
        var answer = new TaskCompletionSource<bool>();
        var checks = 0;
        home.Menu.ConnectivityCheck = () =>
        {
            checks++;
            return answer.Task;
        };
        home.Tap("Canvas/HomeBar/MenuButton");
        home.Menu.OnClickCloset();
        home.Host.Run(0.2f);
        // This second call comes 0.2 s into a pending request, and the count of 1 below shows that
        // it started no second check.
        home.Menu.OnClickCloset();
        // A faulted task is handled like an answer of false: the request ends and the dialog
        // opens.
        answer.SetException(new HttpRequestException("no route"));
        Assert.True(home.Host.RunUntil(() => !home.Menu.ClosetRequestActive, 5));
        Assert.Equal(1, checks);
        home.Host.Run(0.5f);
        Assert.True(home.World.MessageDialogManager.Dialog.IsOpen);

        home.Tap("Canvas/MessageDialog/Panel/Button");
        home.Host.Run(0.5f);
        Assert.False(home.World.MessageDialogManager.Dialog.IsOpen);
        Assert.Equal(SoundController.SE.BUTTON_BACK, home.Sounds[^1]);
    }

    [Fact]
    public void Without_a_probe_address_the_closet_opens_on_its_built_in_items_and_checks_nothing()
    {
        using var home = new HomeFixture();
        home.Tap("Canvas/HomeBar/MenuButton");
        home.Host.Tap(home.Node(Closet));
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Closet, 5));
        home.Host.Run(1);
        var closet = home.World.FindObjectOfType<Dawnbell.Closet.ClosetScreen>()!;
        Assert.Equal(["costume_kouma", "voice_vela"], closet.Items.Select(i => i.itemID));
        Assert.False(home.World.MessageDialogManager.Dialog.IsOpen);
    }

    [Fact]
    public void With_a_probe_address_that_fails_the_closet_says_its_server_could_not_be_reached()
    {
        using var log = new LogCapture();
        var probe = TinyHttpServer.UnreachableAddress();
        using var home = new HomeFixture(settings: new AppSettings { ConnectivityProbe = probe });
        home.Tap("Canvas/HomeBar/MenuButton");
        home.Host.Tap(home.Node(Closet));
        var dialog = home.World.MessageDialogManager.Dialog;
        // The probe is a real network call that finishes in wall-clock time, so the loop steps the
        // world with 5 ms pauses and gives up after 20 real seconds; running world time alone
        // could outpace the call.
        var until = DateTime.UtcNow.AddSeconds(20);
        while ((home.Menu.ClosetRequestActive || !dialog.IsOpen) && DateTime.UtcNow < until)
        {
            home.Host.Step();
            Thread.Sleep(5);
        }

        home.Host.Run(0.5f);
        Assert.Equal(1, log.Count($"connectivity probe {probe} failed"));
        Assert.Equal(home.Tables.GetValue(Home_ErrorNoAccessToItemMenu.MessageKey), home.World.MessageDialogManager.Dialog.messageText.Text);
        Assert.StartsWith("The closet's server could not be reached.", home.World.MessageDialogManager.Dialog.messageText.Text, StringComparison.Ordinal);
    }
}
