namespace Puppix.Physics;

/// <summary>One pendulum chain: inputs, outputs, vertices and input normalisation.</summary>
internal sealed class PhysicsSetting
{
    public required Input[] Inputs { get; init; }

    public required Output[] Outputs { get; init; }

    public required Vertex[] Vertices { get; init; }

    public required Range PositionRange { get; init; }

    public required Range AngleRange { get; init; }

    /// <summary>Chain state: positions and previous positions, x, y pairs.</summary>
    public required float[] Positions { get; init; }

    public required float[] Previous { get; init; }

    /// <summary>Output values after the previous and after the latest step.</summary>
    public required float[] OutputBefore { get; init; }

    public required float[] OutputAfter { get; init; }

    public readonly record struct Input(int Parameter, float Weight, PhysicsValueType Type, bool Reflect);

    public readonly record struct Output(int Parameter, int Vertex, float Scale, float Weight, PhysicsValueType Type, bool Reflect);

    public readonly record struct Vertex(float X, float Y, float Mobility, float Delay, float Acceleration, float Radius);

    public readonly record struct Range(float Minimum, float Default, float Maximum)
    {
        /// <summary>Maps a normalised -1..1 value into the range around its default.</summary>
        public float FromNormalized(float n) => n >= 0 ? Default + (n * (Maximum - Default)) : Default + (n * (Default - Minimum));
    }
}
