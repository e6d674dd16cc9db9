/*
 * Pairs a motion group's name with its entries in file order.
 */
namespace Puppix.Settings;

public sealed record MotionGroup(string Name, IReadOnlyList<MotionReference> Motions);
