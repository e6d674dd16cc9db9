using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>
/// Everything the ringing screen's panel works with, handed to it when the screen is built. The alarms' wiring
/// (<see cref="AlarmSetup"/>) makes it from the services the program was composed with; the panel reaches nothing else.
/// </summary>
/// <param name="Host">The window: brought to the front while it rings.</param>
/// <param name="Clock">Wall-clock time: the time the alarm rang at, and whether it rings late.</param>
/// <param name="Player">The alarm-stream player: the voices, the fallback line and the button sound.</param>
/// <param name="Volumes">The stream volumes.</param>
/// <param name="Mixer">The mixer, to tell whether the alarm stream sounds and to raise a gentle ring; null without sound.</param>
/// <param name="Alarms">The alarm bridge: keeping the screen on.</param>
/// <param name="Screens">The back-button stack, the fades and the start screen's ring flag.</param>
/// <param name="Home">The home screen's state: its menu is closed after a ring.</param>
/// <param name="Texts">The language tables.</param>
/// <param name="Catalogue">The alarm voices the slots name.</param>
/// <param name="Sounds">The interface sounds (the OK sound on Wake up and Snooze); null in a world without them.</param>
/// <param name="Notifications">The desktop notification of the ring; null without one.</param>
/// <param name="Lines">The character's lines, told of a wake-up; null without them.</param>
/// <param name="VoiceTexts">What each voice says, for the speech box; null without them.</param>
/// <param name="GentleRamp">The setting that raises the ring from quiet to its full volume over <see cref="RingVolumes.RampSeconds"/>.</param>
public sealed record RingServices(
    IHost Host,
    TimeProvider Clock,
    AndroidMediaPlayer Player,
    VolumeManager Volumes,
    AudioMixer? Mixer,
    AppToMyAlarmManager Alarms,
    ScreenStack Screens,
    HomeState Home,
    LocalizationMain Texts,
    AlarmSoundEffectManager Catalogue,
    SoundController? Sounds,
    IRingNotifications? Notifications,
    Speech.CharacterLines? Lines,
    Speech.VoiceTexts? VoiceTexts,
    bool GentleRamp)
{
    /// <summary>The ringing screen's services from the world's, as composed.</summary>
    public static RingServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        return new RingServices(
            world.Host,
            world.Clock,
            world.AndroidMediaPlayer,
            world.VolumeManager,
            services.TryGet<AudioMixer>(),
            world.AppToMyAlarmManager,
            world.Screens,
            HomeState.For(world),
            world.Localization,
            AlarmSoundEffectManager.For(world),
            world.SoundController,
            services.TryGet<IRingNotifications>(),
            services.TryGet<Speech.CharacterLines>(),
            services.TryGet<Speech.VoiceTexts>(),
            world.Settings.GentleVolumeRamp);
    }
}
