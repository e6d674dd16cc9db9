using Dawnbell.Engine;

namespace Dawnbell.Platform.Audio;

/// <summary>Drives the mixer once per frame and turns the volume keys (+/- and the media volume keys) into stream steps.</summary>
public sealed class AudioDriver : Component
{
    internal AudioMixer? Mixer { get; set; }

    internal WavPlayer? Player { get; set; }

    protected internal override void Update()
    {
        if (Mixer is null)
        {
            return;
        }

        if (World.Input.GetKeyDown(Key.Plus) || World.Input.GetKeyDown(Key.VolumeUp))
        {
            Mixer.VolumeKey(true);
        }

        if (World.Input.GetKeyDown(Key.Minus) || World.Input.GetKeyDown(Key.VolumeDown))
        {
            Mixer.VolumeKey(false);
        }

        Player?.Update();
        Mixer.Update(Time.UnscaledDeltaTime);
    }
}
