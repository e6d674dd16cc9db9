/*
 * Checks the desktop entry that starts the program hidden at login: how arguments are quoted, the
 * text of the entry, the folder it goes to and how it replaces an earlier one. The quoting cases
 * matter because a wrongly escaped path would make the Exec line start something else or nothing.
 */
using Dawnbell.Linux;

namespace Dawnbell.Tests.Alarm;

public class AutostartEntryTests
{
    /// <summary>
    /// A plain path stays bare, while a space or special character puts the argument in quotes.
    /// Inside them a dollar sign or quote gets two backslashes, since the entry file and the Exec
    /// quoting each unescape once. A percent sign is doubled because it starts a field code, and an
    /// empty argument needs quotes to exist at all.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dawnbell", "/usr/bin/dawnbell")]
    [InlineData("/home/a b/dawnbell", "\"/home/a b/dawnbell\"")]
    [InlineData("/opt/$x/\"q\"", "\"/opt/\\\\$x/\\\\\"q\\\\\"\"")]
    [InlineData("100%", "100%%")]
    [InlineData("", "\"\"")]
    public void ExecArgumentsAreQuotedAndEscaped(string argument, string expected) =>
        Assert.Equal(expected, AutostartEntry.Quote(argument));

    [Fact]
    public void EntryStartsTheProgramHidden()
    {
        var text = AutostartEntry.Text(["/usr/bin/dotnet", "/opt/dawn bell/dawnbell.dll", "--data-dir", "/data"]);

        Assert.StartsWith("[Desktop Entry]\nType=Application\nName=Dawnbell\n", text, StringComparison.Ordinal);
        Assert.Contains("\nExec=/usr/bin/dotnet \"/opt/dawn bell/dawnbell.dll\" --data-dir /data --background\n", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty or relative XDG_CONFIG_HOME counts as unset, so the folder falls back to .config
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/u", "/cfg/autostart")]
    [InlineData("", "/home/u", "/home/u/.config/autostart")]
    [InlineData("relative", "/home/u", "/home/u/.config/autostart")]
    public void FolderFollowsXdgConfigHome(string configHome, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["HOME"] = home };

        Assert.Equal(expected, AutostartEntry.Folder(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void WriteReplacesTheEntryInItsFolder()
    {
        // The random name keeps test runs that share the temp folder from seeing each other's
        // entry.
        var folder = Path.Combine(Path.GetTempPath(), "dawnbell-autostart-" + Guid.NewGuid().ToString("N"));
        try
        {
            AutostartEntry.Write(folder, ["/old/dawnbell"]);
            var path = AutostartEntry.Write(folder, ["/new/dawnbell"]);

            Assert.Equal(Path.Combine(folder, "dawnbell.desktop"), path);
            Assert.Contains("Exec=/new/dawnbell --background", File.ReadAllText(path), StringComparison.Ordinal);
            Assert.Single(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
