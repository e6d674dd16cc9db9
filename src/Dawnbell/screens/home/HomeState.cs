using Dawnbell.Engine;

namespace Dawnbell.Screens.Home;

/// <summary>
/// What the home screen keeps across screen changes within a run (whether the menu was open), and whether the
/// character may be dragged now: the stage reads <see cref="CanDragCharacter"/>, panels that cover it lock it.
/// </summary>
public sealed class HomeState
{
    private readonly HashSet<string> dragLocks = [];

    /// <summary>The home menu was open when the home screen was left.</summary>
    public bool menuActive { get; set; }

    /// <summary>False while a menu or a tutorial covers the character.</summary>
    public bool CanDragCharacter => dragLocks.Count == 0;

    /// <summary>Raised before the home screen changes to another screen (the stage saves the character's place then).</summary>
    public event Action? SavingCharacter;

    /// <summary>The world's home state, which the composition root built.</summary>
    public static HomeState For(World world) => world.Services.Get<HomeState>();

    /// <summary>Locks or unlocks dragging on behalf of <paramref name="owner"/>; dragging works again when no owner holds a lock.</summary>
    public void LockDragging(string owner, bool locked)
    {
        if (locked)
        {
            dragLocks.Add(owner);
        }
        else
        {
            dragLocks.Remove(owner);
        }
    }

    internal void SaveCharacter() => SavingCharacter?.Invoke();
}
