/*
 * The blend modes a mesh can ask for; DrawList starts a new batch when the mode changes.
 */
namespace Puppix.Drawing;

public enum BlendMode
{
    Normal,
    Additive,
    Multiply,
}
