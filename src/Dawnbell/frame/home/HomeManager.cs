using Dawnbell.Engine;
using Dawnbell.Frame.UI;
using Dawnbell.Sound;

namespace Dawnbell.Frame.Home;

/// <summary>The home screen's own controller: fades the screen in when it opens and changes screens from it.</summary>
public sealed class HomeManager : Component
{
    /// <summary>Leaves the home screen for <paramref name="sceneName"/>, letting the stage save the character's place first.</summary>
    public void ChangeScene(string sceneName)
    {
        HomeState.For(World).SaveCharacter();
        UiSound.Play(SoundController.SE.BUTTON_OK);
        FadeManager.FadeOut(sceneName);
    }

    protected internal override void Start() => FadeManager.FadeIn();
}
