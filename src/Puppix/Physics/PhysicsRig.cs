/*
 * Simulates the chains of a physics file and blends their sway into the model's parameters. Update
 * adds frame time to one accumulator shared by the chains, reads each chain's inputs, and runs
 * Step and ComputeOutputs once per whole step. It then interpolates the last two output sets and
 * writes them to the parameter values. Chain state lives in the arrays of each PhysicsSetting,
 * which Reset must fill before the first Update; the constructor does so.
 */
using Puppix.Rig;

namespace Puppix.Physics;

/// <summary>
/// Pendulum chains driven by parameters (hair and clothes sway). Stepped at a fixed rate, so the
/// result does not depend on the frame rate; outputs are interpolated between the last two steps.
/// Per step a vertex keeps <c>Mobility x 0.95</c> of its velocity (per 1/60 s), is pulled by gravity
/// times <c>Acceleration</c> plus wind, with its time scaled by <c>Delay</c>, and is then put back at
/// <c>Radius</c> from its parent. Inputs move (X, Y) and tilt (Angle) the chain's root; a tilt
/// turns gravity the other way relative to the model.
/// </summary>
public sealed class PhysicsRig
{
    public const float StepSeconds = 1f / 120f;
    /// <summary>
    /// A longer frame is cut to this, which limits one Update to about 12 steps; the excess time is
    /// dropped, not caught up.
    /// </summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>
    /// With gravity of length 1 and Acceleration and Delay of 1, one step adds 300 / 120² = about
    /// 0.021 units of movement.
    /// </summary>
    public const float ForceScale = 300f;
    private const float AirDrag = 0.95f;

    private readonly PhysicsSetting[] settings;
    private readonly ParameterSet parameters;
    private readonly float gravityX, gravityY, windX, windY;
    /// <summary>
    /// Time not yet simulated; below StepSeconds once Update returns.
    /// </summary>
    private float accumulator;

    private PhysicsRig(PhysicsSetting[] settings, ParameterSet parameters, float gx, float gy, float wx, float wy)
    {
        this.settings = settings;
        this.parameters = parameters;
        (gravityX, gravityY, windX, windY) = (gx, gy, wx, wy);
        // Comes last because Reset reads the settings and gravity assigned above.
        Reset();
    }

    public int SettingCount => settings.Length;

    /// <summary>Reads a physics file; parameters the model lacks are skipped.</summary>
    public static PhysicsRig Read(string text, string file, ParameterSet parameters)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(parameters);
        var (s, gx, gy, wx, wy) = PhysicsReader.Read(text, file, parameters);
        return new PhysicsRig(s, parameters, gx, gy, wx, wy);
    }

    /// <summary>Puts every chain at rest, hanging along gravity from its root.</summary>
    public void Reset()
    {
        accumulator = 0;
        var (dx, dy) = Direction(gravityX, gravityY, 0f, 1f);
        foreach (var s in settings)
        {
            s.Positions[0] = s.Vertices[0].X;
            s.Positions[1] = s.Vertices[0].Y;
            for (var i = 1; i < s.Vertices.Length; i++)
            {
                s.Positions[2 * i] = s.Positions[(2 * i) - 2] + (dx * s.Vertices[i].Radius);
                s.Positions[(2 * i) + 1] = s.Positions[(2 * i) - 1] + (dy * s.Vertices[i].Radius);
            }
            // Equal current and previous positions mean zero velocity, as Step derives velocity
            // from their difference.
            s.Positions.CopyTo(s.Previous, 0);
            ComputeOutputs(s, s.OutputAfter);
            s.OutputAfter.CopyTo(s.OutputBefore, 0);
        }
    }

    internal void Update(float dt)
    {
        accumulator += Math.Clamp(dt, 0f, MaxFrameSeconds);
        var values = parameters.Values;
        foreach (var s in settings)
        {
            var (tx, ty, angle) = ReadInputs(s, values);
            // Each chain counts down its own copy of the accumulator, so all run the same number
            // of steps. Inputs are held constant over them.
            for (var done = accumulator; done >= StepSeconds; done -= StepSeconds)
            {
                s.OutputAfter.CopyTo(s.OutputBefore, 0);
                Step(s, tx, ty, angle);
                ComputeOutputs(s, s.OutputAfter);
            }
        }
        // Repeats the subtraction of the loop above, so rounding leaves the same remainder that
        // the chains ended on.
        while (accumulator >= StepSeconds)
            accumulator -= StepSeconds;
        // With 1.5 steps of time, one step runs and alpha is 0.5, so the output lies halfway
        // between the two sets and trails the simulation by up to one step.
        var alpha = accumulator / StepSeconds;
        // Outputs are written only after every chain has read its inputs, so one chain's result
        // cannot feed another within the same call.
        foreach (var s in settings)
        {
            for (var o = 0; o < s.Outputs.Length; o++)
            {
                var output = s.Outputs[o];
                var v = s.OutputBefore[o] + ((s.OutputAfter[o] - s.OutputBefore[o]) * alpha);
                var p = output.Parameter;
                var target = parameters.GetDefault(p) + v;
                // Weight 1 replaces the value and 0 keeps it. With default 0, v = 3, value 1 and
                // weight 0.5 the result is 2. Outputs sharing a parameter blend in turn.
                values[p] += (target - values[p]) * output.Weight;
            }
        }
    }

    private (float X, float Y, float Angle) ReadInputs(PhysicsSetting s, float[] values)
    {
        float x = 0, y = 0, angle = 0;
        foreach (var input in s.Inputs)
        {
            var p = input.Parameter;
            var value = values[p];
            var def = parameters.GetDefault(p);
            // Each side of the default has its own span. For -30..30 around 0, a value of 15 gives
            // n = 0.5, which a -10..10 range turns into 5. An empty span counts as 0.
            var span = value >= def ? parameters.GetMax(p) - def : def - parameters.GetMin(p);
            var n = span > 0 ? (value - def) / span : 0f;
            var range = input.Type == PhysicsValueType.Angle ? s.AngleRange : s.PositionRange;
            var contribution = range.FromNormalized(Math.Clamp(n, -1f, 1f)) * input.Weight * (input.Reflect ? -1f : 1f);
            switch (input.Type)
            {
                case PhysicsValueType.X: x += contribution; break;
                case PhysicsValueType.Y: y += contribution; break;
                default: angle += contribution; break;
            }
        }
        return (x, y, angle);
    }

    private void Step(PhysicsSetting s, float tx, float ty, float angleDegrees)
    {
        var pos = s.Positions;
        var prev = s.Previous;
        prev[0] = pos[0];
        prev[1] = pos[1];
        // Set from the rest position, not the last one, so inputs never add up over steps.
        pos[0] = s.Vertices[0].X + tx;
        pos[1] = s.Vertices[0].Y + ty;
        // The negated angle turns gravity against the tilt: at 90 degrees, (0, -1) becomes (-1,
        // 0). Wind is not turned.
        var (sin, cos) = MathF.SinCos(-angleDegrees * (MathF.PI / 180f));
        var gx = (gravityX * cos) - (gravityY * sin);
        var gy = (gravityX * sin) + (gravityY * cos);
        // Runs from the root outwards, since each vertex is placed against its parent's new
        // position.
        for (var i = 1; i < s.Vertices.Length; i++)
        {
            var v = s.Vertices[i];
            var h = StepSeconds * v.Delay;
            // The exponent is 0.5, so two steps together keep Mobility x 0.95.
            var keep = MathF.Pow(v.Mobility * AirDrag, StepSeconds * 60f);
            var fx = ((gx * v.Acceleration) + windX) * ForceScale;
            var fy = ((gy * v.Acceleration) + windY) * ForceScale;
            var x = pos[2 * i];
            var y = pos[(2 * i) + 1];
            // Verlet step: the last displacement stands for velocity. Delay enters only through
            // h², so a Delay of 2 makes the force act four times as strongly.
            var nx = x + ((x - prev[2 * i]) * keep) + (fx * h * h);
            var ny = y + ((y - prev[(2 * i) + 1]) * keep) + (fy * h * h);
            // Only the direction from the parent is kept; Radius sets the length. A vertex landing
            // on its parent falls back to tilted gravity.
            var (dx, dy) = Direction(nx - pos[(2 * i) - 2], ny - pos[(2 * i) - 1], gx, gy);
            prev[2 * i] = x;
            prev[(2 * i) + 1] = y;
            pos[2 * i] = pos[(2 * i) - 2] + (dx * v.Radius);
            pos[(2 * i) + 1] = pos[(2 * i) - 1] + (dy * v.Radius);
        }
    }

    private void ComputeOutputs(PhysicsSetting s, float[] outputs)
    {
        var pos = s.Positions;
        // Rest direction from untilted gravity, as used by Reset, so a chain at rest gives 0 for X
        // and Y.
        var (rx, ry) = Direction(gravityX, gravityY, 0f, 1f);
        for (var o = 0; o < s.Outputs.Length; o++)
        {
            var output = s.Outputs[o];
            var i = output.Vertex;
            var sx = pos[2 * i] - pos[(2 * i) - 2];
            var sy = pos[(2 * i) + 1] - pos[(2 * i) - 1];
            float value;
            if (output.Type == PhysicsValueType.Angle)
            {
                var (bx, by) = i >= 2 ? (pos[(2 * i) - 2] - pos[(2 * i) - 4], pos[(2 * i) - 1] - pos[(2 * i) - 3]) : (rx, ry);
                // Signed angle from the parent segment, or from the rest direction for vertex 1,
                // by cross and dot product: from (0, -1) to (1, 0) it is +90 degrees.
                value = MathF.Atan2((bx * sy) - (by * sx), (bx * sx) + (by * sy)) * (180f / MathF.PI);
            }
            else
            {
                var radius = s.Vertices[i].Radius;
                value = output.Type == PhysicsValueType.X ? sx - (rx * radius) : sy - (ry * radius);
            }
            outputs[o] = value * output.Scale * (output.Reflect ? -1f : 1f);
        }
    }

    /// <summary>
    /// Returns a unit vector; near-zero input uses the fallback, and if that is near zero too, (0,
    /// 1), so nothing is divided by zero.
    /// </summary>
    private static (float X, float Y) Direction(float x, float y, float fallbackX, float fallbackY)
    {
        var length = MathF.Sqrt((x * x) + (y * y));
        if (length > 1e-6f)
            return (x / length, y / length);
        var f = MathF.Sqrt((fallbackX * fallbackX) + (fallbackY * fallbackY));
        return f > 1e-6f ? (fallbackX / f, fallbackY / f) : (0f, 1f);
    }
}
