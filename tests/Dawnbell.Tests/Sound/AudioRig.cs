using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Sound;

/// <summary>A headless world with the silent audio output, an in-memory store, a temporary data folder and a log capture.</summary>
internal sealed class AudioRig : IDisposable
{
    private readonly List<string> lines = [];
    private readonly IDisposable listening;
    private AndroidMediaPlayer? noPlayer;

    public AudioRig(bool installAudio = true)
    {
        Host = new HeadlessHost(store: Store);
        DataFolder = Directory.CreateTempSubdirectory("dawnbell-sound-").FullName;
        if (installAudio)
        {
            Mixer = AudioSystem.Install(World, Output, DataFolder);
        }

        listening = Log.Listen(Add);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataFolder { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public SilentAudioOutput Output { get; } = new();

    public AudioMixer? Mixer { get; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>The world's alarm-stream player; without the audio system, one over no native player.</summary>
    public AndroidMediaPlayer Player => World.Services.TryGet<AndroidMediaPlayer>() ?? (noPlayer ??= new AndroidMediaPlayer(World.Services.TryGet<IWavPlayer>()));

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Sound", "fixtures", name);

    /// <summary>A clip of <paramref name="seconds"/> of a quiet sine.</summary>
    public static AudioClip Tone(string name, float seconds, int channels = 1, int rate = 8000)
    {
        var frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = 0.25f * MathF.Sin(i / channels * 0.1f);
        }

        return new AudioClip(name, channels, rate, data);
    }

    /// <summary>Waits for the background track's decoding, then runs a frame so that it starts.</summary>
    public void FinishBackgroundLoad()
    {
        ((WavPlayer)World.Services.Get<IWavPlayer>()).BackgroundLoad?.Wait();
        Host.Step();
    }

    public bool Logged(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        listening.Dispose();
        World.Services.TryGet<AndroidMediaPlayer>()?.DestroyInstance();
        Directory.Delete(DataFolder, true);
        Host.Dispose();
    }

    private void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
