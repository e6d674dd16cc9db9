/*
 * Checks how the data, cache, alarm and log folders are resolved: from a given directory, which
 * then holds them all, or from the XDG variables and HOME when none is given. Resolve takes the
 * environment as a lookup function, so the tests pass fixed values and leave the process
 * environment alone.
 */
using Dawnbell.Linux;

namespace Dawnbell.Tests.Frame;

public sealed class DataFoldersTests
{
    [Fact]
    public void A_data_directory_holds_everything()
    {
        // The lookup answers every name with "/ignored", so a path taken from the environment
        // would show up in the results.
        var folders = DataFolders.Resolve("/tmp/db-data", _ => "/ignored");
        Assert.Equal("/tmp/db-data", folders.Data);
        Assert.Equal("/tmp/db-data/cache", folders.Cache);
        Assert.Equal("/tmp/db-data/store.db", folders.StoreFile);
        Assert.Equal("/tmp/db-data/settings.json", folders.SettingsFile);
        Assert.Equal("/tmp/db-data/alarms", folders.Alarms);
        Assert.Equal("/tmp/db-data/logs/dawnbell.log", folders.LogFile);
    }

    [Fact]
    public void A_relative_data_directory_is_made_absolute()
    {
        Assert.Equal(Path.GetFullPath("some-dir"), DataFolders.Resolve("some-dir", _ => "/ignored").Data);
    }

    /// <summary>
    /// Null, empty and relative values all fall back to HOME: "relative/data" gives
    /// /home/u/.local/share/Dawnbell and is not resolved against the working directory.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/x/cache", "/x/data/Dawnbell", "/x/cache/Dawnbell")]
    [InlineData(null, null, "/home/u/.local/share/Dawnbell", "/home/u/.cache/Dawnbell")]
    [InlineData("", "", "/home/u/.local/share/Dawnbell", "/home/u/.cache/Dawnbell")]
    [InlineData("relative/data", "relative/cache", "/home/u/.local/share/Dawnbell", "/home/u/.cache/Dawnbell")]
    public void Without_a_data_directory_the_xdg_folders_are_used(string? xdgData, string? xdgCache, string data, string cache)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache };
        var folders = DataFolders.Resolve(null, name => environment.GetValueOrDefault(name));
        Assert.Equal((data, cache), (folders.Data, folders.Cache));
        Assert.Equal(data + "/logs", folders.Logs);
    }

    [Fact]
    public void Create_makes_every_folder()
    {
        using var temp = new TempFolder();
        var folders = DataFolders.UnderDirectory(temp.File("nested/data"));
        // Nothing stands in the way here, so Create returns folders equal to those it was called
        // on.
        Assert.Equal(folders, folders.Create([]));
        Assert.All(new[] { folders.Data, folders.Cache, folders.Alarms, folders.Logs }, f => Assert.True(Directory.Exists(f), f));
    }
}
