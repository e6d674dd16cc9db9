using Dawnbell.Sound;

namespace Dawnbell.Screens.UI;

/// <summary>The sound check box: a click plays the error sound when it was on and the unmute sound when it was off, flips and raises <see cref="onClick"/>.</summary>
public sealed class CheckButton : CheckToggle
{
    public event Action? onClick;

    protected override void OnClicked()
    {
        World.UiSound.Play(value ? SoundController.SE.ERROR : SoundController.SE.MUTE_DISABLE);
        value = !value;
        onClick?.Invoke();
    }
}
