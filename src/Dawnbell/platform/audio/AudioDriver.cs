using Dawnbell.Engine;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// Drives the mixer once per frame and turns the volume keys (+/- and the media volume keys) into stream steps.
/// While a sound plays it keeps frames at the full rate, so ends are noticed and loops restart on time.
/// </summary>
public sealed class AudioDriver : Component
{
    private const float RefreshSeconds = 0.1f;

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
        if (Mixer.Voices.Count > 0)
        {
            World.RequestFrames(RefreshSeconds);
        }
    }
}
