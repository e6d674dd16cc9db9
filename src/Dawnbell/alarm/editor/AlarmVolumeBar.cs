using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>The alarm volume slider: starts at "STREAM_ALARM_KEY"; each change stores the value and sets the alarm stream to that fraction.</summary>
public sealed class AlarmVolumeBar : Component
{
    public Slider? VolumeSlider { get; private set; }

    public void OnValueChanged()
    {
        if (VolumeSlider is null)
        {
            Log.Warning("volumeSlider is null.");
            return;
        }

        SaveKeys.StreamAlarm.Set(World.Store, VolumeSlider.value);
        World.VolumeManager.SetVolume(StreamType.STREAM_ALARM, VolumeSlider.value);
    }

    protected override void Awake()
    {
        VolumeSlider = Node.AddComponent<Slider>();
        VolumeSlider.value = SaveKeys.StreamAlarm.Get(World.Store);
        VolumeSlider.onValueChanged = OnValueChanged;
    }
}
