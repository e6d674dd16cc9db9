using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Screens.UI;

/// <summary>
/// The one place the interface kit plays its effects through (<c>World.UiSound</c>): the world's sound controller,
/// unless a test listens in by setting <see cref="Player"/>.
/// </summary>
public sealed class UiSound
{
    private readonly World world;

    public UiSound(World world)
    {
        this.world = world;
        Player = Default;
    }

    public Action<SoundController.SE> Player { get; set; }

    public void Play(SoundController.SE effect) => Player(effect);

    public void Default(SoundController.SE effect) => world.SoundController?.PlaySE(effect);
}
