/*
 * Listens to scene loads from Start until OnDestroy and stops the engine music source on a load,
 * unless stopping is switched off or the new scene is a listed exception.
 */
using Dawnbell.Engine;

namespace Dawnbell.Sound;

/// <summary>Stops the interface music when the active scene changes, except into the scenes that keep the home music.</summary>
public sealed class BGMManager : Component
{
    public string homeSceneName { get; set; } = "HomeScene";

    public List<string> homeMusicActiveScenes { get; } = [];

    public bool stopMusicAfterChangingScene { get; set; } = true;

    protected internal override void Start()
    {
        World.Scenes.Loaded += OnSceneChanged;
        // Applies the same rule to the scene already active when this component starts.
        OnSceneChanged(World.Scenes.ActiveScene);
    }

    protected override void OnDestroy() => World.Scenes.Loaded -= OnSceneChanged;

    private void OnSceneChanged(string scene)
    {
        if (!stopMusicAfterChangingScene)
        {
            return;
        }

        // Tested before the list, so the home scene stops the music even if it is listed.
        if (scene == homeSceneName)
        {
            World.SoundController?.StopBGM();
        }
        else if (!homeMusicActiveScenes.Contains(scene))
        {
            Log.Info("Moving from home scene, stop bgm");
            World.SoundController?.StopBGM();
        }
    }
}
