using Dawnbell.Sound;

namespace Dawnbell.Frame.UI;

/// <summary>
/// The one place the interface kit plays its effects through: the sound controller, unless a test listens
/// in by setting <see cref="Player"/>.
/// </summary>
public static class UiSound
{
    public static Action<SoundController.SE> Player { get; set; } = Default;

    public static void Play(SoundController.SE effect) => Player(effect);

    public static void Default(SoundController.SE effect) => SoundController.PlaySE(effect);
}
