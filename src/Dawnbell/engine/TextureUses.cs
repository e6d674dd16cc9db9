namespace Dawnbell.Engine;

/// <summary>
/// A texture source's count of the uses of each texture: a source hands the same texture to every load of the same file,
/// so a texture goes only when its last use is given back (two views of one character, the background and a recording
/// that picked the same picture, or a screen change that loads the same character before the old screen is gone).
/// Callable from any thread.
/// </summary>
public sealed class TextureUses
{
    private readonly Dictionary<string, int> counts = [];
    private readonly Lock gate = new();

    /// <summary>One more use of the texture with this key.</summary>
    public void Take(string key)
    {
        lock (gate)
        {
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>Gives one use back; true when none is left (or none was counted), so the texture may go.</summary>
    public bool GiveBack(string key)
    {
        lock (gate)
        {
            var left = counts.GetValueOrDefault(key) - 1;
            if (left > 0)
            {
                counts[key] = left;
                return false;
            }

            counts.Remove(key);
            return true;
        }
    }
}
