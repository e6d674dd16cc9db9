/*
 * Follows the program from its start screen to the home screen, and from there through the menu to
 * the timer and back. Screens are recognised by scene name, by nodes in the UI tree and by average
 * colours of picture areas, so small drawing changes do not fail the tests. The home tutorial has
 * to be closed first, since it covers the screen.
 */
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public class StartupEndToEndTests
{
    [DisplayFact]
    public void StartsWithTheLogosThenShowsTheHomeScreen()
    {
        using var program = DawnbellProcess.Start();
        program.Send("wait", ("seconds", 1.0));
        using (var logos = Screenshot.Take(program, "startup-logos"))
        {
            // A blank area has no contrast, so this fails if the start screen shows only its
            // background.
            Assert.True(logos.Contrast(0.2, 0.25, 0.6, 0.3) > 20, "the logo is drawn in the middle of the start screen");
        }

        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        program.SkipTutorial();
        using var home = Screenshot.Take(program, "home");
        // Areas are given as fractions of the picture: a wide strip near the top for the sky, a
        // small patch near the bottom for the menu button.
        var sky = home.Mean(0.1, 0.02, 0.8, 0.05);
        var bar = home.Mean(0.42, 0.94, 0.16, 0.02);
        // Blue above red alone would accept a nearly black picture; the minimum of 60 rules that
        // out.
        Assert.True(sky.B > sky.R && sky.B > 60, $"the top of the home screen is the indigo sky, was {sky}");
        Assert.True(bar.R > 200 && bar.G < 170, $"the menu button at the bottom is coral, was {bar}");
        Assert.Equal(true, program.FindNode("Canvas/HomeBar/MenuButton")?["active"]?.GetValue<bool>());
        Assert.True(program.Quit());

        // Standard error is for warnings and errors, also while the window is torn down after the log closed.
        Assert.DoesNotContain(program.StandardErrorLines, line => line.Contains(" INFO ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void MenuButtonsChangeScreensAndTheBackKeyReturnsHome()
    {
        // Naming the scene skips waiting for the logos, which the other test covers.
        using var program = DawnbellProcess.Start(null, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"));
        program.Send("wait", ("seconds", 1.5));
        program.SkipTutorial();
        program.Tap("Canvas/HomeBar/MenuButton");
        program.Send("wait", ("seconds", 0.3));
        program.Tap("Canvas/MenuPanel/Card/Timer");
        Assert.True(program.WaitForScene("Timer"), program.LogTail());
        Assert.Equal("Timer", program.FindNode("Canvas/Header/Title/Text")?["text"]?.GetValue<string>());
        program.Send("wait", ("seconds", 0.5));
        program.Send("key", ("key", "Escape"));
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        Assert.True(program.Quit());
    }
}
