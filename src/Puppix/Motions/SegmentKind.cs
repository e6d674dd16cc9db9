namespace Puppix.Motions;

/// <summary>Segment type codes of the motion file's flat segment array.</summary>
public enum SegmentKind
{
    Linear = 0,
    Bezier = 1,
    Stepped = 2,
    InverseStepped = 3,
}
