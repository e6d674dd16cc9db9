using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Screens.Home;

/// <summary>The home screen's own controller: fades the screen in when it opens and changes screens from it.</summary>
public sealed class HomeManager : Component
{
    /// <summary>Leaves the home screen for <paramref name="sceneName"/>, letting the stage save the character's place first.</summary>
    public void ChangeScene(string sceneName)
    {
        HomeState.For(World).SaveCharacter();
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.FadeManager.FadeOut(sceneName);
    }

    protected internal override void Start() => World.FadeManager.FadeIn();
}
