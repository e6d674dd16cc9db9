/*
 * Builds a headless world over an in-memory store and puts a stub alarm service in it, so tests
 * can steer what the alarm manager is told about its directory. The constructor sets the stub
 * before it calls InitializeJavaClass, so the manager meets the stub from the start. Files go
 * under a temporary root that Dispose deletes.
 */
using Dawnbell.Alarm;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Alarm;

/// <summary>A headless world whose alarm service reports a fresh temporary directory, and an empty store.</summary>
public sealed class AlarmDirectoryFixture : IDisposable
{
    public AlarmDirectoryFixture(string? directory = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "dawnbell-alarm-" + Guid.NewGuid().ToString("N"));
        // The alarm directory is named here but not made: the constructor creates Root alone, and
        // WriteFile or a save makes the rest.
        Directory = directory ?? Path.Combine(Root, "alarms");
        // Fully qualified because the Directory property hides the class of that name.
        System.IO.Directory.CreateDirectory(Root);
        // Store can be passed on here because property initializers run before the constructor
        // body.
        Host = new HeadlessHost(store: Store);
        Service = new PathOnlyAlarmService(Directory);
        Host.World.Services.Set<IAlarmService>(Service);
        Host.World.Services.Set<IActivityService>(new DesktopActivity(Host.World.Messages));
        Host.World.AppToMyAlarmManager.InitializeJavaClass();

        // The ringing screen plays its voices through the native player, here over the silent output.
        AudioSystem.Install(Host.World, new SilentAudioOutput(), Root);
        Host.World.Services.Set(DataFolders.UnderDirectory(Root));
    }

    public string Root { get; }

    public string Directory { get; }

    public HeadlessHost Host { get; }

    public PathOnlyAlarmService Service { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public string FileOf(string name) => Path.Combine(Directory, name);

    public void WriteFile(string name, string text)
    {
        System.IO.Directory.CreateDirectory(Directory);
        File.WriteAllText(FileOf(name), text);
    }

    public void Dispose()
    {
        // The folder goes first: Host.Dispose throws when undeclared error lines were logged, and
        // the folder would then be left behind.
        System.IO.Directory.Delete(Root, recursive: true);
        Host.Dispose();
    }

    /// <summary>Reports a directory (or fails while <see cref="Failing"/>) and counts the other calls.</summary>
    public sealed class PathOnlyAlarmService(string directory) : IAlarmService
    {
        public bool Failing { get; set; }

        public int PathRequests { get; private set; }

        public List<string> Calls { get; } = [];

        public string GetAlarmSaveDataPath()
        {
            // Counted before the throw, so a failed request counts too.
            PathRequests++;
            return Failing ? throw new IOException("service down") : directory;
        }

        /// <summary>
        /// The throw is evaluated before Add runs, so a failing call leaves no entry in Calls.
        /// </summary>
        public void RegisterAlarm() => Calls.Add(Failing ? throw new IOException("service down") : "register");

        public void AlarmSaved(AlarmInstance alarm) => Calls.Add(Failing ? throw new IOException("service down") : $"saved {alarm.ID}");

        public void AlarmDeleted(int alarmID) => Calls.Add(Failing ? throw new IOException("service down") : $"deleted {alarmID}");

        public void CancelAlarm(int alarmID) => Calls.Add(Failing ? throw new IOException("service down") : $"cancel {alarmID}");

        public void AcknowledgeRing(int alarmID) => Calls.Add(Failing ? throw new IOException("service down") : $"acknowledge {alarmID}");

        public IReadOnlyList<int> RingDue() => [];

        public bool IsRingOver(int alarmID, DateTimeOffset due) => false;
    }
}
