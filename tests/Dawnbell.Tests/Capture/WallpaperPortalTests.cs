/*
 * Checks how the desktop background gets set, on a private session bus so that the real desktop is
 * not touched. One test registers a fake portal and checks the request it receives and how its
 * response code becomes the outcome; the other leaves the bus without a portal and expects the
 * desktop's command. In both, the command runner is a delegate that records program names and
 * reports success. The fake replies in two steps as portals do: first a request path, then a
 * response on that path.
 */
using Dawnbell.Capture;
using Dawnbell.Linux;
using Dawnbell.Testing;
using Dawnbell.Tests.Platform;
using Tmds.DBus;

namespace Dawnbell.Tests.Capture;

/// <summary>The desktop background through a fake wallpaper portal on a private session bus (skipped where dbus-daemon is missing).</summary>
public sealed class WallpaperPortalTests : IDisposable
{
    private readonly PrivateSessionBus? bus = PrivateSessionBus.Start();

    public void Dispose() => bus?.Dispose();

    [Theory]
    [InlineData(0u, WallpaperOutcome.Set)]
    [InlineData(1u, WallpaperOutcome.Failed)]
    public async Task WhereAPortalRunsItSetsTheStillAndItsAnswerCounts(uint response, WallpaperOutcome outcome)
    {
        // Without dbus-daemon there is no bus, and the test returns early and counts as passed.
        if (bus is null)
        {
            return;
        }

        using var server = new Connection(bus.Address);
        // The server's own unique name is kept so that the fake can leave it out when it looks for
        // the calling client.
        var own = (await server.ConnectAsync()).LocalName;
        var portal = new FakeWallpaperPortal(server, own) { Answer = response };
        // The object is registered before the service name, so whoever finds the name also finds
        // the portal behind it.
        await server.RegisterObjectAsync(portal);
        await server.RegisterServiceAsync(PortalFilePicker.Service);

        var ran = new List<string>();
        var wallpaper = new DesktopWallpaper(bus.Address, "GNOME", (program, _) =>
        {
            ran.Add(program);
            return Task.FromResult<(int, string)?>((0, string.Empty));
        });
        // The time limit turns a response that never arrives into a failure instead of a hang.
        Assert.Equal(outcome, await wallpaper.SetAsync("/home/u/Videos/Dawnbell/Brisel.png").WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal("file:///home/u/Videos/Dawnbell/Brisel.png", portal.Uri);
        Assert.Equal("background", portal.Options!["set-on"]);
        // A portal that answers with a failure is final too: for response 1 the command is not
        // tried afterwards.
        Assert.Empty(ran);
    }

    [Fact]
    public async Task ABusWithoutAPortalFallsBackToTheDesktopsCommand()
    {
        if (bus is null)
        {
            return;
        }

        var ran = new List<string>();
        var wallpaper = new DesktopWallpaper(bus.Address, "GNOME", (program, _) =>
        {
            ran.Add(program);
            return Task.FromResult<(int, string)?>((0, string.Empty));
        });
        Assert.Equal(WallpaperOutcome.Set, await wallpaper.SetAsync("/tmp/a.png"));
        Assert.Equal(["gsettings", "gsettings"], ran);
    }

    /// <summary>Answers on the request path of the newest other client on the bus (the only one, in a test).</summary>
    private sealed class FakeWallpaperPortal(Connection server, string own) : IPortalWallpaper
    {
        public ObjectPath ObjectPath => PortalFilePicker.DesktopPath;

        public uint Answer { get; set; }

        public string? Uri { get; private set; }

        public IDictionary<string, object>? Options { get; private set; }

        public async Task<ObjectPath> SetWallpaperURIAsync(string parentWindow, string uri, IDictionary<string, object> options)
        {
            (Uri, Options) = (uri, options);
            // Unique names look like ":1.9", and the part after the last dot is compared as a
            // number, since as text ":1.10" would sort before ":1.9". The colon test leaves out
            // well-known names.
            var client = (await server.ListServicesAsync()).Where(n => n.StartsWith(':') && n != own)
                .OrderBy(n => int.Parse(n[(n.LastIndexOf('.') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).Last();
            // The path is built from the caller's name and its handle_token, so it has to be the
            // one on which the caller awaits the response.
            var request = new PortalFilePickerTests.FakeRequest(PortalFilePicker.RequestPath(client, (string)options["handle_token"]));
            await server.RegisterObjectAsync(request);
            // The response is sent from a background task after a short delay, so the request path
            // can be returned first.
            _ = Task.Run(async () =>
            {
                await Task.Delay(100);
                request.Respond(Answer, null);
            });
            return request.ObjectPath;
        }
    }
}
