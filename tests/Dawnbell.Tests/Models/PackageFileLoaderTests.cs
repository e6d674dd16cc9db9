/*
 * Tests the loader that gives the model runtime its files from one package folder. Text and bytes
 * are read from that folder, and paths leading out of it are refused, while textures are requested
 * from a host texture service, here a headless one. That service can be shared by several loaders
 * and keeps a texture until its last use is released.
 */
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;
using Puppix.Settings;

namespace Dawnbell.Tests.Models;

public sealed class PackageFileLoaderTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("textures/../../secret.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_package_are_refused(string path)
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder.Path)!, "secret.txt"), "outside");
        var loader = new PackageFileLoader(Path.Combine(folder.Path, "package"), new HeadlessTextures(folder.Path));
        // The message is checked as well, because the file system itself can throw this exception
        // type when access is denied.
        var e = Assert.Throws<UnauthorizedAccessException>(() => loader.LoadBytes(path));
        Assert.Contains("is not a path inside the package", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Files_inside_the_package_are_read_and_textures_come_from_the_host()
    {
        var loader = new PackageFileLoader(RenderFixture.Folder, new HeadlessTextures(folder.Path));
        Assert.StartsWith("{", loader.LoadText("fixture.model3.json").TrimStart(), StringComparison.Ordinal);
        var texture = Assert.IsType<HostTexture>(loader.LoadTexture("textures/face.png"));
        Assert.Equal((256, 256), (texture.Width, texture.Height));
        // The key is the file's full path, which lets two loaders of the same folder arrive at the
        // same texture.
        Assert.Equal(Path.Combine(RenderFixture.Folder, "textures", "face.png"), texture.Handle.Key);
        Assert.Single(loader.LoadedTextures);
    }

    [Fact]
    public void A_texture_that_does_not_decode_is_reported_and_the_model_still_loads()
    {
        // Works on a copy, since the next step overwrites a texture that other tests read from the
        // fixture folder.
        RenderFixture.CopyTo(folder.Path);
        File.WriteAllBytes(Path.Combine(folder.Path, "textures", "face.png"), [1, 2, 3]);
        var result = PuppixLoader.Load("fixture.model3.json", new PackageFileLoader(folder.Path, new HeadlessTextures(folder.Path)));
        Assert.NotNull(result.Model);
        Assert.Contains(result.Errors, e => e.Contains("textures/face.png", StringComparison.Ordinal));
        // The slot of the broken texture remains in the list and holds null, so code that indexes
        // Textures has to expect null.
        Assert.Null(result.Model.Textures[1]);
    }

    [Fact]
    public void A_texture_loaded_twice_goes_with_its_last_use()
    {
        var textures = new HeadlessTextures(RenderFixture.Folder);
        // ToArray makes both loads happen before the first release. The uses then go 2, 1, 0:
        // after one release the texture is still Ready, after the second it is released once and
        // its state is Failed.
        var handles = new[] { new PackageFileLoader(RenderFixture.Folder, textures), new PackageFileLoader(RenderFixture.Folder, textures) }
            .Select(loader => ((HostTexture)loader.LoadTexture("textures/face.png")).Handle).ToArray();
        textures.Release(handles[0]);
        Assert.Empty(textures.Released);
        Assert.Equal(TextureState.Ready, textures.StateOf(handles[1]));
        textures.Release(handles[1]);
        Assert.Single(textures.Released);
        Assert.Equal(TextureState.Failed, textures.StateOf(handles[1]));
    }

    public void Dispose() => folder.Dispose();
}
