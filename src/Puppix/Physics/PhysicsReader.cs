/*
 * Turns physics JSON into chains ready to be stepped, plus the gravity and wind they share. Read
 * hands the text to JsonNode.ReadObject with ReadRoot as the callback; ReadRoot takes the forces
 * and builds one setting per entry through ReadSetting. Parameter ids are resolved to indices
 * here, so stepping works on indices alone. Invalid radii, vertex indices, types and ranges throw,
 * while inputs and outputs that name an unknown parameter are dropped.
 */
using Puppix.Json;
using Puppix.Rig;

namespace Puppix.Physics;

/// <summary>Reads a physics file (*.physics3.json) against a model's parameters.</summary>
internal static class PhysicsReader
{
    private const int MaxSettings = 1_000;
    private const int MaxPerSetting = 256;

    public static (PhysicsSetting[] Settings, float GravityX, float GravityY, float WindX, float WindY) Read(
        string text, string file, ParameterSet parameters)
    {
        return JsonNode.ReadObject(text, file, root => ReadRoot(root, parameters));
    }

    private static (PhysicsSetting[] Settings, float GravityX, float GravityY, float WindX, float WindY) ReadRoot(JsonNode root, ParameterSet parameters)
    {
        float gx = 0, gy = -1, wx = 0, wy = 0;
        if (root.TryGet("Meta", out var meta) && meta.TryGet("EffectiveForces", out var forces))
        {
            if (forces.TryGet("Gravity", out var g))
                (gx, gy) = (g.Float("X", 0), g.Float("Y", -1));
            if (forces.TryGet("Wind", out var w))
                (wx, wy) = (w.Float("X", 0), w.Float("Y", 0));
        }
        var settings = new List<PhysicsSetting>();
        foreach (var node in root.Array("PhysicsSettings", MaxSettings))
            settings.Add(ReadSetting(node, parameters));
        return ([.. settings], gx, gy, wx, wy);
    }

    private static PhysicsSetting ReadSetting(JsonNode node, ParameterSet parameters)
    {
        var vertices = new List<PhysicsSetting.Vertex>();
        foreach (var v in node.Array("Vertices", MaxPerSetting))
        {
            var position = v.Required("Position");
            var radius = v.Float("Radius", 0);
            if (radius < 0)
                throw v.Error("Radius must not be negative");
            vertices.Add(new PhysicsSetting.Vertex(position.Float("X"), position.Float("Y"),
                Math.Clamp(v.Float("Mobility", 1), 0, 1), v.Float("Delay", 1), v.Float("Acceleration", 1), radius));
        }
        // Vertex 0 is the root that inputs move, so at least one more is needed to hang from it.
        if (vertices.Count < 2)
            throw node.Error("a physics setting needs at least 2 vertices");
        var inputs = new List<PhysicsSetting.Input>();
        foreach (var i in node.Array("Input", MaxPerSetting))
        {
            var p = parameters.IndexOf(i.Required("Source").String("Id"));
            // Weight is a percentage in the file: 50 becomes 0.5, and a missing one counts in
            // full.
            if (p >= 0)
                inputs.Add(new PhysicsSetting.Input(p, i.Float("Weight", 100) / 100f, ReadType(i), i.Bool("Reflect", false)));
        }
        var outputs = new List<PhysicsSetting.Output>();
        foreach (var o in node.Array("Output", MaxPerSetting))
        {
            var vertex = o.Int("VertexIndex");
            // An output measures the segment from the vertex before it, so vertex 0 cannot be
            // used; with 3 vertices, 1 and 2 pass. The check precedes the parameter lookup, so a
            // bad index throws even if the output would be dropped.
            if (vertex < 1 || vertex >= vertices.Count)
                throw o.Error($"VertexIndex {vertex} is out of range (1..{vertices.Count - 1})");
            var p = parameters.IndexOf(o.Required("Destination").String("Id"));
            if (p >= 0)
                outputs.Add(new PhysicsSetting.Output(p, vertex, o.Float("Scale", 1), o.Float("Weight", 100) / 100f, ReadType(o), o.Bool("Reflect", false)));
        }
        var norm = node.TryGet("Normalization", out var n) ? n : default;
        // The state arrays start at zero and PhysicsRig.Reset fills them before the first step.
        // Output buffers are sized by the outputs kept, not by those in the file.
        return new PhysicsSetting
        {
            Inputs = [.. inputs],
            Outputs = [.. outputs],
            Vertices = [.. vertices],
            PositionRange = ReadRange(norm, "Position"),
            AngleRange = ReadRange(norm, "Angle"),
            Positions = new float[2 * vertices.Count],
            Previous = new float[2 * vertices.Count],
            OutputBefore = new float[outputs.Count],
            OutputAfter = new float[outputs.Count],
        };
    }

    private static PhysicsValueType ReadType(JsonNode node) => node.String("Type") switch
    {
        "X" => PhysicsValueType.X,
        "Y" => PhysicsValueType.Y,
        "Angle" => PhysicsValueType.Angle,
        var other => throw node.Error($"unknown Type \"{other}\""),
    };

    private static PhysicsSetting.Range ReadRange(JsonNode normalization, string name)
    {
        // A missing Normalization arrives as a default node, so IsObject is tested before TryGet.
        if (!normalization.IsObject || !normalization.TryGet(name, out var r))
            return new PhysicsSetting.Range(-10, 0, 10);
        var range = new PhysicsSetting.Range(r.Float("Minimum", -10), r.Float("Default", 0), r.Float("Maximum", 10));
        // FromNormalized scales each side by its distance from Default; this order keeps both
        // distances from going negative and flipping the input.
        return range.Minimum <= range.Default && range.Default <= range.Maximum
            ? range
            : throw r.Error("needs Minimum <= Default <= Maximum");
    }
}
