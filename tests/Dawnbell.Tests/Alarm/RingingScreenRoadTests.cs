/*
 * Drives the program on a virtual clock from an alarm's ring to the ringing screen and checks what
 * is shown, waiting and journalled. A test puts alarms in the store or writes them as files, calls
 * Start for a run of the program, then advances frames and asserts. Rings come either from the
 * desktop service, which reads the alarm files, or from a direct call to AlarmReceiver.Receive. A
 * restart is a second Start on the same data folder, so files and the captured log carry over
 * while the host is replaced. The service has to be disposed before such a restart, because Start
 * replaces only the host itself.
 */
using System.Globalization;
using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm;

/// <summary>From "the service rang" to "the ringing screen shows it", whatever the program is doing at that moment.</summary>
public sealed class RingingScreenRoadTests : IDisposable
{
    private const string SlowScreen = "SlowTestScreen";

    /// <summary>
    /// Unique to each test instance and kept across its restarts: what one run writes here, the
    /// next run finds. The field only makes up the name and creates no folder.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "dawnbell-road-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captures across restarts, so a count taken after several runs is their sum.
    /// </summary>
    private readonly LogCapture log = new();
    /// <summary>
    /// Null until Start has run, hence the null-conditional dispose there; a test has to call Start
    /// before it touches the host or the service.
    /// </summary>
    private HeadlessHost host = null!;
    private DesktopAlarmService service = null!;

    /// <summary>Ways to be busy when a ring arrives: what to do before it and right after it.</summary>
    public static TheoryData<string> Roads =>
    [
        "before the first screen", "during the logos", "during the home screen's fade-in", "during a fade-out to another screen",
        "before a fade-out to another screen", "during an asynchronous load", "with the window hidden", "while fades are stalled",
    ];

    /// <summary>
    /// The service goes before the host whose world it was started on, and the folder goes last,
    /// once neither can still be using it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        service.Dispose();
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// The ring is handed to the receiver by hand, so its moment relative to the screen's work is
    /// exact. Each road passes through up to four steps: the first screen, the switch, the hidden
    /// window or stopped time, and a fade requested after the ring.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void ARingIsShownWhateverTheScreenIsDoing(string road)
    {
        Start(road is "before the first screen" or "during the logos" ? SceneNames.Startup : SceneNames.Home);
        // Saved inactive, as the ring comes from the Receive call below. The stored clock supplies
        // the 07:00 that the shown text is checked against.
        host.World.SaveData.Alarm.Save(new AlarmInstance { ID = 3, isActive = false, clock = new AlarmInstanceClock(2026, 1, 5, 7, 0, 0) });
        host.World.Scenes.Register(SlowScreen, _ => { }, SlowPreparation);
        // The road "before the first screen" has no case: its ring is scheduled before any frame
        // has run.
        switch (road)
        {
            case "during the logos":
                host.Run(0.5f);
                break;
            case "during the home screen's fade-in":
                host.Step();
                host.Step();
                // Guards the set-up: if the fade-in were over by now, the road would test an idle
                // home screen instead.
                Assert.True(host.World.FadeManager.isFadeIn);
                break;
            case "during a fade-out to another screen":
                host.Run(2);
                host.World.FadeManager.FadeOut(SceneNames.News);
                host.Step();
                break;
            // These three only let the home screen settle; what sets them apart happens below the
            // switch.
            case "before a fade-out to another screen":
            case "with the window hidden":
            case "while fades are stalled":
                host.Run(2);
                break;
            case "during an asynchronous load":
                host.Run(2);
                host.World.Screens.LoadScene(SlowScreen);
                host.Run(0.3f);
                // Guards the set-up: the ring has to arrive while the slow screen's preparation is
                // still being worked through.
                Assert.True(host.World.Scenes.IsLoading);
                break;
        }

        if (road == "with the window hidden")
        {
            host.SetWindowVisible(false);
        }

        if (road == "while fades are stalled")
        {
            // Stopped only after the screen has settled, so that it is the ring's own fade that
            // cannot advance.
            host.World.Time.TimeScale = 0;
        }

        // Schedule only queues the call; the Step after it lets the ring arrive inside a frame.
        host.World.Schedule(() => AlarmReceiver.Receive(host.World, 3));
        host.Step();
        if (road == "before a fade-out to another screen")
        {
            // Requested after the ring, so the two screen changes compete and the ringing screen
            // has to win.
            host.World.FadeManager.FadeOut(SceneNames.News);
        }

        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 5), $"{road}: {host.World.Scenes.ActiveScene}\n{string.Join('\n', log.Lines)}");
        // Goes on well past the opening, so that a screen change still pending would replace the
        // ringing screen and fail the next assertion.
        host.Run(4);

        Assert.Equal(SceneNames.AlarmJikan, host.World.Scenes.ActiveScene);
        Assert.Equal("Alarm 3 at 07:00", ShownText());
        Assert.True(host.WindowVisible);
        // Being shown does not take a ring off the waiting list; it stays until the user answers
        // it.
        Assert.Equal([3], Receiver.WaitingRings);
        // Compares two booleans: the stalled road needs exactly one such log line, and on the
        // other roads the count must not be one.
        Assert.Equal(road == "while fades are stalled", log.Count("opening it directly") == 1);
    }

    /// <summary>
    /// A ringing screen that is open but has not reported its ring must not trigger the direct
    /// opening when the deadline passes.
    /// </summary>
    [Fact]
    public void ARingingScreenThatTakesItsTimeToShowTheRingIsNotOpenedASecondTime()
    {
        Start(SceneNames.Home);
        var opened = 0;
        // Takes the place of the real screen with one that only counts its openings, so nothing
        // reports the ring as shown until the test does so itself.
        host.World.Scenes.Register(SceneNames.AlarmJikan, _ => opened++);
        host.Run(2);

        host.World.Schedule(() => AlarmReceiver.Receive(host.World, 3));
        // Five seconds beyond the deadline, so a second opening would have had time to happen.
        host.Run(AlarmReceiver.OpenDeadlineSeconds + 5);

        Assert.Equal(1, opened);
        Assert.Equal(SceneNames.AlarmJikan, host.World.Scenes.ActiveScene);
        Assert.Equal(0, log.Count("opening it directly"));
        host.World.AlarmReceiver!.RingShown(3);
        Assert.Equal([3], Receiver.WaitingRings);
    }

    /// <summary>
    /// The alarm was due at 06:55 and the program starts at 07:00 with its window hidden. The limit
    /// of five seconds is split into 0.5, after which the journal must not yet name the alarm, and
    /// 4.5 for the screen to appear.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissedAlarmAtStartUpIsShownWithinFiveSecondsAndJournalledOnlyOnceShown(bool serviceStartsOnAnotherThread)
    {
        // Written before Start, so that the service finds the alarm when it starts.
        WriteAlarm(0, "2026-01-05 06:55");
        Start(SceneNames.Startup, background: true, serviceStart: serviceStartsOnAnotherThread ? new Stage.DeferredWork() : null);
        host.Run(0.5f);
        Assert.DoesNotContain("\"ID\":0", Journal(), StringComparison.Ordinal);

        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 4.5f), string.Join('\n', log.Lines));
        host.Step();

        Assert.Equal("Alarm 0 at 06:55", ShownText());
        Assert.True(host.WindowVisible);
        Assert.Contains("\"ID\":0", Journal(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Three runs over one folder: the first ends with the ring unshown, the second shows it, and
    /// the third must stay quiet.
    /// </summary>
    [Fact]
    public void ARingNeverShownRingsAgainAtTheNextStartAndAShownOneDoesNot()
    {
        WriteAlarm(0, "2026-01-05 06:55");
        Start(SceneNames.Startup);
        host.Run(0.5f);
        Assert.Equal([0], Receiver.WaitingRings);

        // The program ends before the ringing screen is up, and starts again.
        service.Dispose();
        // The argument is read before Start disposes the old host, so the new run continues at the
        // time where the last one stopped.
        Start(SceneNames.Startup, at: host.Clock.GetUtcNow());
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 5));
        host.Step();

        service.Dispose();
        Start(SceneNames.Startup, at: host.Clock.GetUtcNow());
        host.Run(6);
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        Assert.Empty(Receiver.WaitingRings);
        // One line from the first run and one from the second; the third adds none.
        Assert.Equal(2, log.Count("ring alarm 0 at"));
    }

    /// <summary>
    /// One clock jump passes both times. From 06:59, 60 seconds reach two alarms set for 07:00, and
    /// 3600 seconds reach about 07:59, past 07:00 and 07:30.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05 07:00", "2026-01-05 07:00", 60)]
    [InlineData("2026-01-05 07:00", "2026-01-05 07:30", 3600)]
    public void TwoRingsAtOnceRingOneAfterTheOther(string first, string second, int jumpSeconds)
    {
        WriteAlarm(1, first);
        WriteAlarm(2, second);
        Start(SceneNames.Home, at: new DateTimeOffset(2026, 1, 5, 6, 59, 0, TimeSpan.Zero));
        host.Run(2);

        // Moves the clock without running frames, so both alarms are already due when the next
        // frame runs.
        host.Clock.Advance(TimeSpan.FromSeconds(jumpSeconds));
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 5));
        // Ten seconds in which the second ring must wait and not push the first off the screen.
        host.Run(10);
        Assert.Equal("Alarm 1 at " + first[^5..], ShownText());
        Assert.Equal([1, 2], Receiver.WaitingRings);

        host.Tap(host.World.FindPath("Canvas/AlarmPanel/NoSnoozeWakeup")!);
        // The scene is the ringing screen for both alarms, so the change is recognised by the
        // text; [^5..] cuts "07:30" out of "2026-01-05 07:30".
        Assert.True(host.RunUntil(() => ShownText() == "Alarm 2 at " + second[^5..], 5));
        host.Run(2);
        Assert.Equal(SceneNames.AlarmJikan, host.World.Scenes.ActiveScene);

        host.Press(Key.Escape);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Home, 5));
        host.Run(5);
        Assert.Equal(SceneNames.Home, host.World.Scenes.ActiveScene);
        Assert.Empty(Receiver.WaitingRings);
    }

    /// <summary>
    /// Looked up through the current host at each use, so it follows a restart.
    /// </summary>
    private AlarmReceiver Receiver => host.World.AlarmReceiver!;

    /// <summary>
    /// Yields 120 progress values, from 0 up to 119/120, which keeps the load busy long enough for
    /// a ring to fall into it.
    /// </summary>
    private static IEnumerator<float> SlowPreparation()
    {
        for (var i = 0; i < 120; i++)
        {
            yield return i / 120f;
        }
    }

    /// <summary>A new run of the program: the alarm service, then the first screen; with <paramref name="serviceStart"/>, the
    /// service starts on another thread once the first screen is built.</summary>
    private void Start(string firstScene, bool background = false, DateTimeOffset? at = null, Stage.DeferredWork? serviceStart = null)
    {
        // Only the host is disposed here. A caller that starts again disposes the service first,
        // since the field is overwritten below.
        host?.Dispose();
        host = new HeadlessHost(at ?? new DateTimeOffset(2026, 1, 5, 7, 0, 0, TimeSpan.Zero));
        if (background)
        {
            host.SetWindowVisible(false);
        }

        AudioSystem.Install(host.World, new SilentAudioOutput(), dataFolder);
        host.World.Services.Set(DataFolders.UnderDirectory(dataFolder));
        if (serviceStart is not null)
        {
            // Has to be registered before the service is started, or the start would not go
            // through this queue.
            host.World.Services.Set<IBackgroundWork>(serviceStart);
        }

        service = AlarmSetup.StartDesktopService(host.World, dataFolder);
        AlarmSetup.Register(new DawnbellApp()).Start(host.World, firstScene);
        if (serviceStart is not null)
        {
            // The step builds the first screen while the service's start is still queued. Join
            // then waits for the other thread, so the test goes on with the start completed and no
            // race.
            host.Step();
            var starting = new Thread(serviceStart.RunQueued);
            starting.Start();
            starting.Join();
        }
    }

    /// <summary>
    /// Puts the alarm straight into the service's folder, in a file named by its ID, so it can
    /// exist before any run of the program.
    /// </summary>
    private void WriteAlarm(int id, string wall)
    {
        var alarm = new AlarmInstance { ID = id, isActive = true, clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(wall)) };
        Directory.CreateDirectory(Path.Combine(dataFolder, DesktopAlarmService.FolderName));
        File.WriteAllText(Path.Combine(dataFolder, DesktopAlarmService.FolderName, id.ToString(CultureInfo.InvariantCulture)), PlainJson.Serialize(alarm));
    }

    /// <summary>
    /// Throws if the journal has not been written yet, so call it only after a run has created it.
    /// </summary>
    private string Journal() => File.ReadAllText(Path.Combine(dataFolder, DesktopAlarmService.JournalFileName));

    /// <summary>"Alarm {ID} at HH:mm" of the alarm the ringing screen rings, or null.</summary>
    private string? ShownText() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan && host.World.FindObjectOfType<AlarmJikanManager>()?.Alarm is { } alarm
        ? string.Format(CultureInfo.InvariantCulture, "Alarm {0} at {1:00}:{2:00}", alarm.ID, alarm.clock.hour, alarm.clock.minute)
        : null;
}
