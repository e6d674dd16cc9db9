/*
 * Chooses which quantity a physics input drives or an output measures.
 */
namespace Puppix.Physics;

public enum PhysicsValueType
{
    X,
    Y,
    Angle,
}
