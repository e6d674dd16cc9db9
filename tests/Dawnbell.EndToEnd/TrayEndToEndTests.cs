/*
 * Plays the desktop's side of the tray protocol on a private session bus and checks what the
 * program publishes there. The program starts first, with no watcher on the bus, and must log
 * that; only then is FakeWatcher put on the bus. The name that the program registers with the
 * watcher is used to reach its tray item, whose properties lead to the menu. A click sent to that
 * menu must then change the program's scene.
 */
using System.Collections.Concurrent;
using Dawnbell.Alarm;
using Dawnbell.Desktop;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Tmds.DBus;

namespace Dawnbell.EndToEnd;

/// <summary>The tray icon against a tray host's watcher of the test's own on a private session bus.</summary>
public class TrayEndToEndTests
{
    [DisplayFact]
    public async Task TheTrayItemAppearsWhenAHostStartsWithTheNextAlarmInItsTooltipAndItsMenuWorks()
    {
        using var bus = PrivateSessionBus.Start();
        Assert.NotNull(bus);
        // Made away from the test's synchronization context, so that the watcher answers while the test waits.
        using var connection = await Task.Run(async () =>
        {
            var made = new Connection(bus.Address);
            await made.ConnectAsync();
            return made;
        });
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-tray-").FullName;
        var due = DateTime.Now.AddHours(3);
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        // The alarm has no seconds, so three hours ahead comes out slightly shorter: at 10:20:40
        // it is set for 13:20:00, 2 hours 59 minutes away. That still leaves whole hours for the
        // tooltip check below.
        File.WriteAllText(Path.Combine(data, "alarms", "0"), PlainJson.Serialize(new AlarmInstance { ID = 0, isActive = true, clock = new AlarmInstanceClock(due.Year, due.Month, due.Day, due.Hour, due.Minute, 0) }));
        using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address }, data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());

        // No tray host yet: the program runs on and says so once.
        Assert.True(WaitFor(program, () => program.WholeLog().Contains("no tray host on the session bus", StringComparison.Ordinal)), program.LogTail());
        var watcher = new FakeWatcher();
        await Task.Run(async () =>
        {
            // The object is registered before the service name is claimed, so a program that
            // reacts to the name at once finds a watcher that answers.
            await connection.RegisterObjectAsync(watcher);
            await connection.RegisterServiceAsync(StatusNotifierTray.WatcherName);
        });
        // Polls for up to about 20 seconds and stops at the first registration.
        for (var i = 0; i < 100 && watcher.Registered.IsEmpty; i++)
        {
            await Task.Delay(200);
        }

        Assert.False(watcher.Registered.IsEmpty, TrayLines(program));
        // The extra second lets further registrations arrive. Distinct accepts the same name sent
        // twice, but a second, different name fails the test.
        await Task.Delay(1000);
        var name = Assert.Single(watcher.Registered.Distinct());

        var item = connection.CreateProxy<IStatusNotifierItem>(name, StatusNotifierTray.ItemPath);
        var properties = await item.GetAllAsync();
        Assert.Equal(("Dawnbell", "dawnbell", "Active"), (properties.Title, properties.IconName, properties.Status));
        Assert.StartsWith(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Next: {due:ddd} {due:HH}:{due:mm} (in "), properties.ToolTip.Item4, StringComparison.Ordinal);
        Assert.Contains(" h ", properties.ToolTip.Item4, StringComparison.Ordinal);
        Assert.Equal([22, 48], properties.IconPixmap.Select(p => p.Item1));
        // Four bytes for each pixel: a 22 by 22 icon must carry 1,936 bytes.
        Assert.All(properties.IconPixmap, p => Assert.Equal(p.Item1 * p.Item2 * 4, p.Item3.Length));

        var menu = connection.CreateProxy<IDBusMenu>(name, properties.Menu);
        // Asks for the layout from the root item 0, at unlimited depth (-1), with no filter on the
        // properties.
        var (_, layout) = await menu.GetLayoutAsync(0, -1, []);
        // The children arrive as boxed tuples of id, properties and children, so each is cast
        // before its label is read.
        var labels = layout.Item3.Select(child => ((ValueTuple<int, IDictionary<string, object>, object[]>)child).Item2["label"]).ToList();
        Assert.Equal(["Show", "Sleep mode", "Quit"], labels);

        // Item 2 has to be the sleep mode entry, since the scene awaited next is the effect of
        // this click.
        await menu.EventAsync(2, "clicked", 0, 0);
        Assert.True(program.WaitForScene(SceneNames.OyasumiMode), program.LogTail());
        Assert.True(program.Quit());
    }

    private static string TrayLines(DawnbellProcess program) =>
        string.Join('\n', program.WholeLog().Split('\n').Where(l => l.Contains("StatusNotifierTray", StringComparison.Ordinal)));

    /// <summary>
    /// Tries up to 100 times with 0.2 seconds between, about 20 seconds, and evaluates the
    /// condition once more for the result. The condition therefore runs repeatedly and must have no
    /// side effects.
    /// </summary>
    private static bool WaitFor(DawnbellProcess program, Func<bool> condition)
    {
        for (var i = 0; i < 100 && !condition(); i++)
        {
            program.Send("wait", ("seconds", 0.2));
        }

        return condition();
    }

    /// <summary>A tray host's watcher: records the items registered with it.</summary>
    public sealed class FakeWatcher : IStatusNotifierWatcher
    {
        public ConcurrentQueue<string> Registered { get; } = new();

        public ObjectPath ObjectPath => new(StatusNotifierTray.WatcherPath);

        public Task RegisterStatusNotifierItemAsync(string service)
        {
            // Bus calls can arrive on another thread while the test reads the names, hence the
            // concurrent queue.
            Registered.Enqueue(service);
            return Task.CompletedTask;
        }
    }
}
