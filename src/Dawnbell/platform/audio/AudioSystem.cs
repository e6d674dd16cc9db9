using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>Sets up sound for a world: the mixer over an output, the native WAV player, the alarm-stream player and stream volumes as services.</summary>
public static class AudioSystem
{
    public const string DriverNodeName = "AudioMixer";
    public const string StreamLevelsFile = "audio-streams.json";
    public const string PrivateFolderName = "wavplayer";

    /// <summary>
    /// Registers <see cref="AudioMixer"/>, <see cref="IWavPlayer"/>, <see cref="AndroidMediaPlayer"/> and <see cref="INativeVolumeManager"/> in <paramref name="world"/>'s services
    /// and adds the persistent node that drives them. Stream levels and the player's private folder live under <paramref name="dataFolder"/>.
    /// </summary>
    public static AudioMixer Install(World world, IAudioOutput output, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixer = new AudioMixer(output, new StreamVolumes(Path.Combine(dataFolder, StreamLevelsFile)));
        var player = new WavPlayer(mixer, Path.Combine(dataFolder, PrivateFolderName));
        world.Services.Set(mixer);
        world.Services.Set<IWavPlayer>(player);
        world.Services.Set(new AndroidMediaPlayer(player));
        world.Services.Set<INativeVolumeManager>(new NativeVolumeManager(mixer));
        var node = world.CreateNode(DriverNodeName);
        world.DontDestroyOnLoad(node);
        var driver = node.AddComponent<AudioDriver>();
        driver.Mixer = mixer;
        driver.Player = player;
        return mixer;
    }
}
