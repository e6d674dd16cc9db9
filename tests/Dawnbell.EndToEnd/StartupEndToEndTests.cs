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
            Assert.True(logos.Contrast(0.2, 0.25, 0.6, 0.3) > 20, "the logo is drawn in the middle of the start screen");
        }

        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        using var home = Screenshot.Take(program, "home");
        var sky = home.Mean(0.1, 0.02, 0.8, 0.05);
        var menu = home.Mean(0.3, 0.75, 0.4, 0.02);
        Assert.True(sky.B > sky.R && sky.B > 60, $"the top of the home screen is the indigo sky, was {sky}");
        Assert.True(menu.R > 200 && menu.G > 200, $"the menu panel at the bottom is light, was {menu}");
        Assert.Equal(true, program.FindNode("Canvas/Menu/Alarm")?["active"]?.GetValue<bool>());
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void MenuButtonsChangeScreensAndTheBackKeyReturnsHome()
    {
        using var program = DawnbellProcess.Start(null, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"));
        program.Send("wait", ("seconds", 1.5));
        program.Tap("Canvas/Menu/Timer");
        Assert.True(program.WaitForScene("Timer"), program.LogTail());
        Assert.Equal("Timer", program.FindNode("Canvas/Card/Title")?["text"]?.GetValue<string>());
        program.Send("wait", ("seconds", 0.5));
        program.Send("key", ("key", "Escape"));
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        Assert.True(program.Quit());
    }
}
