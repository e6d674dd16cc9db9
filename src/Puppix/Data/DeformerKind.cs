/*
 * Decides how a deformer's keyforms are read: grid points for Warp, four floats per keyform for
 * Rotation.
 */
namespace Puppix.Data;

public enum DeformerKind
{
    Warp,
    Rotation,
}
