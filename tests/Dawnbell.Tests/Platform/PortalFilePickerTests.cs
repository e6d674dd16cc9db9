/*
 * Tests the Linux file picker that asks the desktop portal over D-Bus. A private bus carries two
 * connections: the server side, where FakeChooser stands in for the portal, and the picker under
 * test. A pick calls OpenFileAsync, which registers a FakeRequest at the path both sides derive
 * from the client's bus name and token, and the answer arrives later as that request's Response
 * signal. The remaining tests cover a missing bus and the path rule by itself.
 */
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Testing;
using Tmds.DBus;

namespace Dawnbell.Tests.Platform;

/// <summary>The portal picker against a fake portal on a private session bus of its own (skipped where dbus-daemon is missing).</summary>
public sealed class PortalFilePickerTests : IDisposable
{
    /// <summary>
    /// Null when no bus could be started; the test that needs one then returns early and counts as
    /// passed.
    /// </summary>
    private readonly PrivateSessionBus? bus = PrivateSessionBus.Start();
    private string? Address => bus?.Address;

    public void Dispose() => bus?.Dispose();

    [Fact]
    public async Task A_choice_a_cancel_and_no_portal_give_the_picker_answers()
    {
        if (Address is null)
        {
            return;
        }

        // This check has to come before the service is registered: the bus is up but nobody owns
        // the portal name, and connecting must give null.
        Assert.Null(await PortalFilePicker.ConnectAsync(Address, a => a()));

        using var server = new Connection(Address);
        await server.ConnectAsync();
        var chooser = new FakeChooser(server);
        // The object is registered before the service name is claimed, so whoever sees the name
        // can already call it.
        await server.RegisterObjectAsync(chooser);
        await server.RegisterServiceAsync(PortalFilePicker.Service);

        using var picker = (await PortalFilePicker.ConnectAsync(Address, a => a()))!;
        Assert.NotNull(picker);
        // The fake builds the request path from this name, so it must be set before the first
        // pick; otherwise the picker would watch a different path and wait for a signal that never
        // reaches it.
        chooser.ClientName = picker.LocalName;
        // Code 0 is a choice. The file URI has to come back as a plain path with %20 turned into a
        // space.
        chooser.Answer = (0, ["file:///home/u/Brisel/my%20girl.zip"]);
        Assert.Equal("/home/u/Brisel/my girl.zip", await picker.PickAsync("Choose", "/", new FileFilter("Character packages", ["*.zip"])));
        Assert.Equal("Choose", chooser.Title);
        Assert.True(chooser.Options!.ContainsKey("filters"));
        Assert.StartsWith("dawnbell", (string)chooser.Options!["handle_token"], StringComparison.Ordinal);

        // Any result without a choice has no URI list; code 1 must become the Canceled answer and
        // not an exception.
        chooser.Answer = (1, null);
        Assert.Equal(IFilePicker.Canceled, await picker.PickAsync("Choose", "/", new FileFilter("Audio", ["*.wav"])));

        // PickFile answers through a callback, which the completion source turns into something to
        // await. The time limit makes a missing answer fail instead of hanging the run.
        var answered = new TaskCompletionSource<string>();
        chooser.Answer = (0, ["file:///tmp/a.zip"]);
        picker.PickFile("Choose", "/", new FileFilter("Character packages", ["*.zip"]), answered.SetResult);
        Assert.Equal("/tmp/a.zip", await answered.Task.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task Without_a_session_bus_there_is_no_portal_picker() =>
        Assert.Null(await PortalFilePicker.ConnectAsync(null, a => a()));

    /// <summary>
    /// The leading colon is dropped and the dot becomes an underscore, so ":1.42" gives "1_42" in
    /// the path.
    /// </summary>
    [Fact]
    public void Requests_are_watched_at_the_path_the_portal_derives_from_the_bus_name() =>
        Assert.Equal("/org/freedesktop/portal/desktop/request/1_42/dawnbellx", PortalFilePicker.RequestPath(":1.42", "dawnbellx").ToString());

    public sealed class FakeChooser(Connection server) : IPortalFileChooser
    {
        public ObjectPath ObjectPath => PortalFilePicker.DesktopPath;

        public string ClientName { get; set; } = string.Empty;

        public (uint Code, string[]? Uris) Answer { get; set; }

        public string? Title { get; private set; }

        public IDictionary<string, object>? Options { get; private set; }

        /// <summary>
        /// Keeps the title and options for the test to inspect, then registers the request object
        /// before anything can answer on it.
        /// </summary>
        public async Task<ObjectPath> OpenFileAsync(string parentWindow, string title, IDictionary<string, object> options)
        {
            (Title, Options) = (title, options);
            var request = new FakeRequest(PortalFilePicker.RequestPath(ClientName, (string)options["handle_token"]));
            await server.RegisterObjectAsync(request);
            // The answer is copied before the background task starts, so a later change of Answer
            // cannot affect this request. Responding from another task lets the method return the
            // request path without waiting for the signal.
            var (code, uris) = Answer;
            _ = Task.Run(() => request.Respond(code, uris));
            return request.ObjectPath;
        }
    }

    public sealed class FakeRequest(ObjectPath path) : IPortalRequest
    {
        public event Action<(uint Response, IDictionary<string, object> Results)>? OnResponse;

        public ObjectPath ObjectPath => path;

        /// <summary>
        /// Ties the D-Bus subscription to the OnResponse event: raising the event sends the signal
        /// to the watcher, and disposing the result ends the watch.
        /// </summary>
        public Task<IDisposable> WatchResponseAsync(Action<(uint Response, IDictionary<string, object> Results)> handler, Action<Exception>? onError = null) =>
            SignalWatcher.AddAsync(this, nameof(OnResponse), handler);

        /// <summary>
        /// Without URIs the result dictionary is empty rather than holding a null entry. Nothing
        /// happens when no one is subscribed.
        /// </summary>
        public void Respond(uint code, string[]? uris) =>
            OnResponse?.Invoke((code, uris is null ? new Dictionary<string, object>() : new Dictionary<string, object> { ["uris"] = uris }));
    }
}
