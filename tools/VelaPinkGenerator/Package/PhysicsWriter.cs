/*
 * Generates the physics file from a table of chains, each a two-vertex pendulum that turns head
 * and body movement into one output parameter. Write puts out the totals and the name dictionary
 * first, then WriteChain adds the settings in the same table order. Inputs decides which movements
 * drive a chain, and both the total and the written list come from it, so they agree. Adding a row
 * to the table updates the counts by itself.
 */
using System.Text.Json;
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Package;

/// <summary>Pendulum chains that swing the hair, ribbons and clothes from the head and body movement.</summary>
internal static class PhysicsWriter
{
    /// <summary>
    /// HeadWeight may be 0, which removes the head inputs. BodyWeight is always written. Length
    /// serves both as the lower vertex's position and as its radius.
    /// </summary>
    private sealed record Chain(string Output, double Length, double Mobility, double Delay, double Acceleration, double Scale, double HeadWeight, double BodyWeight);

    /// <summary>
    /// Longer chains such as the tail and back hair get higher mobility. The bow and skirt have no
    /// head weight and follow the body alone.
    /// </summary>
    private static readonly Chain[] Chains =
    [
        new(Ids.HairFront, 8, 0.92, 1, 1.4, 0.08, 60, 30),
        new(Ids.HairSide, 12, 0.94, 0.9, 1.4, 0.07, 60, 40),
        new(Ids.HairBack, 16, 0.95, 0.8, 1.2, 0.05, 50, 50),
        new(Ids.HairTail, 18, 0.96, 0.85, 1.5, 0.07, 60, 50),
        new(Ids.Ribbon, 7, 0.9, 1, 1.2, 0.08, 60, 30),
        new(Ids.BowSway, 8, 0.9, 0.9, 1.2, 0.07, 0, 80),
        new(Ids.Skirt, 14, 0.93, 0.8, 1, 0.05, 0, 100),
    ];

    /// <summary>Tilts act only by turning gravity, so they get more weight than sideways moves.</summary>
    private const double AngleGain = 1.7;

    public static byte[] Write() => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("Version", 3);
        w.WriteStartObject("Meta");
        w.WriteNumber("PhysicsSettingCount", Chains.Length);
        // Five chains have head and body inputs, 4 each, and two have body inputs only, 2 each,
        // which gives 24.
        w.WriteNumber("TotalInputCount", Chains.Sum(c => Inputs(c).Count()));
        w.WriteNumber("TotalOutputCount", Chains.Length);
        // Two vertices per chain, matching the two WriteVertex calls in WriteChain.
        w.WriteNumber("VertexCount", 2 * Chains.Length);
        w.WriteStartObject("EffectiveForces");
        w.WriteStartObject("Gravity");
        w.Number("X", 0);
        w.Number("Y", -1);
        w.WriteEndObject();
        w.WriteStartObject("Wind");
        w.Number("X", 0);
        w.Number("Y", 0);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("PhysicsDictionary");
        foreach (var c in Chains)
        {
            w.WriteStartObject();
            // Drops the first five characters of the output id. WriteChain builds its Id the same
            // way, and the two must stay equal for the dictionary to name the right setting.
            w.WriteString("Id", "Physics" + c.Output[5..]);
            w.WriteString("Name", c.Output[5..]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartArray("PhysicsSettings");
        foreach (var c in Chains)
            WriteChain(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// Yields a sideways input and a tilt input for the body, preceded by the same pair for the
    /// head when it has weight. It is evaluated lazily, once for counting and once for writing.
    /// </summary>
    private static IEnumerable<(string Id, double Weight, string Type)> Inputs(Chain c)
    {
        if (c.HeadWeight > 0)
        {
            yield return (Ids.AngleX, c.HeadWeight, "X");
            // The boosted tilt weight is capped at 100: 60 * 1.7 = 102 becomes 100, while 50 * 1.7
            // = 85 passes unchanged.
            yield return (Ids.AngleZ, Math.Min(100, c.HeadWeight * AngleGain), "Angle");
        }
        yield return (Ids.BodyAngleX, c.BodyWeight, "X");
        yield return (Ids.BodyAngleZ, Math.Min(100, c.BodyWeight * AngleGain), "Angle");
    }

    private static void WriteChain(Utf8JsonWriter w, Chain c)
    {
        w.WriteStartObject();
        w.WriteString("Id", "Physics" + c.Output[5..]);
        w.WriteStartArray("Input");
        foreach (var (id, weight, type) in Inputs(c))
        {
            w.WriteStartObject();
            w.WriteStartObject("Source");
            w.WriteString("Target", "Parameter");
            w.WriteString("Id", id);
            w.WriteEndObject();
            w.Number("Weight", weight);
            w.WriteString("Type", type);
            w.WriteBoolean("Reflect", false);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("Output");
        w.WriteStartObject();
        w.WriteStartObject("Destination");
        w.WriteString("Target", "Parameter");
        w.WriteString("Id", c.Output);
        w.WriteEndObject();
        // Index 1 is the free end of the pendulum, the second vertex written below. Its angle,
        // multiplied by the chain's scale, drives the output parameter.
        w.WriteNumber("VertexIndex", 1);
        w.Number("Scale", c.Scale);
        w.Number("Weight", 100);
        w.WriteString("Type", "Angle");
        w.WriteBoolean("Reflect", false);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteStartArray("Vertices");
        // The anchor sits at the origin with radius 0. The order matters, because the output
        // refers to the second vertex by index.
        WriteVertex(w, 0, 1, 1, 1, 0);
        WriteVertex(w, c.Length, c.Mobility, c.Delay, c.Acceleration, c.Length);
        w.WriteEndArray();
        w.WriteStartObject("Normalization");
        // Position and angle share one normalised range, -10 to 10 around 0, for all chains, so
        // tuning is done through the weights and scales in the table.
        foreach (var name in new[] { "Position", "Angle" })
        {
            w.WriteStartObject(name);
            w.Number("Minimum", -10);
            w.Number("Default", 0);
            w.Number("Maximum", 10);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Vertices hang along Y, with X fixed at 0. The radius is passed separately from y, though
    /// both calls give the two the same value.
    /// </summary>
    private static void WriteVertex(Utf8JsonWriter w, double y, double mobility, double delay, double acceleration, double radius)
    {
        w.WriteStartObject();
        w.WriteStartObject("Position");
        w.Number("X", 0);
        w.Number("Y", y);
        w.WriteEndObject();
        w.Number("Mobility", mobility);
        w.Number("Delay", delay);
        w.Number("Acceleration", acceleration);
        w.Number("Radius", radius);
        w.WriteEndObject();
    }
}
