/*
 * Checks which commands DesktopWallpaper runs to set a still on various desktops, and what outcome
 * it reports. The tests pass null as its first argument, which leaves the desktop's own command,
 * and a delegate in place of real processes. That delegate notes each command line and answers
 * with a chosen exit code and output, or with null for a program that cannot be run.
 */
using Dawnbell.Capture;

namespace Dawnbell.Tests.Capture;

public class DesktopWallpaperTests
{
    /// <summary>
    /// The space in the name matters: GNOME must get a file URI with %20, XFCE the plain path.
    /// </summary>
    private const string Still = "/home/u/Videos/Dawnbell/Brisel 2.png";

    /// <summary>The desktop, what its commands answer, the commands expected (program and arguments), and the outcome.</summary>
    public static TheoryData<string?, int, string[], WallpaperOutcome> Desktops => new()
    {
        {
            "ubuntu:GNOME", 0,
            [
                "gsettings set org.gnome.desktop.background picture-uri file:///home/u/Videos/Dawnbell/Brisel%202.png",
                "gsettings set org.gnome.desktop.background picture-uri-dark file:///home/u/Videos/Dawnbell/Brisel%202.png",
            ],
            WallpaperOutcome.Set
        },
        { "GNOME", 1, ["gsettings set org.gnome.desktop.background picture-uri file:///home/u/Videos/Dawnbell/Brisel%202.png"], WallpaperOutcome.Failed },
        {
            "XFCE", 0,
            [
                "xfconf-query -c xfce4-desktop -l",
                "xfconf-query -c xfce4-desktop -p /backdrop/screen0/monitor0/workspace0/last-image -s " + Still,
                "xfconf-query -c xfce4-desktop -p /backdrop/screen0/monitorHDMI-1/workspace0/last-image -s " + Still,
            ],
            WallpaperOutcome.Set
        },
        { "KDE", 0, [], WallpaperOutcome.NotSupported },
        { null, 0, [], WallpaperOutcome.NotSupported },
    };

    /// <summary>
    /// With exit code 1 GNOME stops after the first command, so the dark variant is not tried. KDE
    /// and a missing desktop name run nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public async Task WithoutAPortalTheDesktopsOwnCommandSetsTheStill(string? desktop, int exitCode, string[] expected, WallpaperOutcome outcome)
    {
        var ran = new List<string>();
        var wallpaper = new DesktopWallpaper(null, desktop, (program, arguments) =>
        {
            ran.Add(string.Join(" ", [program, .. arguments]));
            // The answer to the XFCE listing. Of its three properties two end in last-image, one
            // per monitor, and get the still; color-style must be left alone.
            var output = arguments.Contains("-l") ? "/backdrop/screen0/monitor0/workspace0/color-style\n/backdrop/screen0/monitor0/workspace0/last-image\n/backdrop/screen0/monitorHDMI-1/workspace0/last-image\n" : string.Empty;
            return Task.FromResult<(int, string)?>((exitCode, output));
        });
        Assert.Equal(outcome, await wallpaper.SetAsync(Still));
        Assert.Equal(expected, ran);
    }

    [Fact]
    public async Task ADesktopWhoseCommandIsMissingCannotBeSet()
    {
        // Null means that the program could not be run. That gives NotSupported, whereas a program
        // that ran and returned 1 gives Failed.
        var wallpaper = new DesktopWallpaper(null, "XFCE", (_, _) => Task.FromResult<(int, string)?>(null));
        Assert.Equal(WallpaperOutcome.NotSupported, await wallpaper.SetAsync(Still));
    }
}
