/*
 * Reads the deformers and reorders them so that each parent precedes its children. ReadDeformers
 * registers the ids by file position, resolves parents to those positions, lets ParentsFirst order
 * them, and then reads each body while filling deformerIndex with the final positions. Meshes
 * later resolve their parents through that index, so this step has to run before them.
 */
using Puppix.Json;

namespace Puppix.Data;

internal sealed partial class ModelReading
{
    private List<DeformerDef> ReadDeformers()
    {
        // Maps ids to file positions and is needed only here; deformerIndex maps the same ids to
        // positions in the sorted list.
        var fileIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var (nodes, ids) = ReadEntries("Deformers", fileIndex, "deformer");
        var parents = new int[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
            parents[i] = Reference(nodes[i], "Parent", fileIndex, "deformer");
        var order = ParentsFirst(parents, nodes);
        var list = new List<DeformerDef>(nodes.Count);
        foreach (var i in order)
        {
            // Registered before the children are reached, so the lookup of a parent on the next
            // line finds its final position.
            deformerIndex[ids[i]] = list.Count;
            var parent = parents[i] < 0 ? -1 : deformerIndex[ids[parents[i]]];
            list.Add(ReadDeformer(nodes[i].Named($"\"{ids[i]}\""), ids[i], parent));
        }
        return list;
    }

    /// <summary>
    /// Orders deformers by walking from each one up to its root. With parents [2, -1, 1] the first
    /// walk stacks 0, 2, 1 and unwinds to the order 1, 2, 0.
    /// </summary>
    private static List<int> ParentsFirst(int[] parents, List<JsonNode> nodes)
    {
        // 0 is unvisited, 1 is on the chain being climbed, 2 is already in the order.
        var state = new byte[parents.Length];
        var order = new List<int>(parents.Length);
        for (var i = 0; i < parents.Length; i++)
        {
            var chain = new Stack<int>();
            for (var d = i; d >= 0 && state[d] != 2; d = parents[d])
            {
                // Every finished chain is marked 2, so meeting a 1 means that this climb has come
                // back to itself; without the check a cycle would loop forever.
                if (state[d] == 1)
                    throw nodes[i].Error("deformer is its own ancestor");
                state[d] = 1;
                chain.Push(d);
            }
            // The stack gives back the topmost ancestor first, which puts parents ahead of
            // children.
            while (chain.Count > 0)
            {
                var d = chain.Pop();
                state[d] = 2;
                order.Add(d);
            }
        }
        return order;
    }

    private DeformerDef ReadDeformer(JsonNode node, string id, int parent)
    {
        var kind = node.String("Kind") switch
        {
            "Warp" => DeformerKind.Warp,
            "Rotation" => DeformerKind.Rotation,
            var other => throw node.Error($"unknown deformer Kind \"{other}\""),
        };
        var grid = ReadKeys(node);
        var keyforms = ReadKeyforms(node, grid);
        var opacities = new float[keyforms.Count];
        for (var k = 0; k < keyforms.Count; k++)
            opacities[k] = ReadOpacity(keyforms[k]);
        if (kind == DeformerKind.Rotation)
        {
            var values = new float[keyforms.Count * DeformerDef.RotationStride];
            for (var k = 0; k < keyforms.Count; k++)
            {
                // Each keyform takes four consecutive floats: X, Y, Angle, Scale. Keyform 2
                // therefore starts at 8.
                var o = k * DeformerDef.RotationStride;
                values[o] = keyforms[k].Float("X");
                values[o + 1] = keyforms[k].Float("Y");
                values[o + 2] = keyforms[k].Float("Angle", 0f);
                values[o + 3] = keyforms[k].Float("Scale", 1f);
            }
            return new DeformerDef { Id = id, Kind = kind, Parent = parent, Grid = grid, Keyforms = values, Opacities = opacities };
        }
        var columns = node.Int("Columns");
        var rows = node.Int("Rows");
        if (columns is < 1 or > ModelLimits.MaxGridCells || rows is < 1 or > ModelLimits.MaxGridCells)
            throw node.Error($"Columns and Rows must be within 1..{ModelLimits.MaxGridCells}");
        // A grid of c by r cells has (c + 1) * (r + 1) corner points of two floats; 2 by 1 cells
        // need 12. The limit on Columns and Rows is checked first and keeps this product small.
        var pointFloats = 2 * (columns + 1) * (rows + 1);
        var points = new float[keyforms.Count * pointFloats];
        for (var k = 0; k < keyforms.Count; k++)
            keyforms[k].FloatArray("Points", pointFloats).CopyTo(points, k * pointFloats);
        return new DeformerDef
        {
            Id = id,
            Kind = kind,
            Parent = parent,
            Grid = grid,
            Columns = columns,
            Rows = rows,
            Keyforms = points,
            Opacities = opacities,
        };
    }
}
