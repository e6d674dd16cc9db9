/*
 * Decides where a curve's id is looked up: parameters, parts or fixed model codes.
 */
namespace Puppix.Motions;

public enum CurveTarget
{
    Parameter,
    PartOpacity,
    Model,
}
