using Puppix.Rig;

namespace Puppix.Data;

/// <summary>
/// A deformer of the model data. Warp keyforms hold <see cref="PointCount"/> x, y pairs each in
/// <see cref="Keyforms"/>; rotation keyforms hold X, Y, Angle (degrees), Scale.
/// </summary>
public sealed class DeformerDef
{
    public const int RotationStride = 4;

    public required string Id { get; init; }

    public required DeformerKind Kind { get; init; }

    /// <summary>Index of the parent deformer (always lower than this one's), or -1.</summary>
    public required int Parent { get; init; }

    public required KeyGrid Grid { get; init; }

    public int Columns { get; init; }

    public int Rows { get; init; }

    public int PointCount => (Columns + 1) * (Rows + 1);

    public required float[] Keyforms { get; init; }

    public required float[] Opacities { get; init; }
}
