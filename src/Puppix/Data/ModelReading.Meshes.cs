/*
 * Reads the meshes, whose index is their position in the file. ReadMeshes registers all ids first,
 * then ReadMesh validates one body at a time, turns names into indices and packs the keyforms into
 * flat arrays. It relies on the parameter, part and deformer indexes being filled already.
 */
using Puppix.Drawing;
using Puppix.Json;

namespace Puppix.Data;

internal sealed partial class ModelReading
{
    private List<MeshDef> ReadMeshes()
    {
        // Registering every id before reading any body lets a mesh name a mask that comes later in
        // the file.
        var (nodes, ids) = ReadEntries("Meshes", meshIndex, "mesh");
        var list = new List<MeshDef>(nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
            list.Add(ReadMesh(nodes[i].Named($"\"{ids[i]}\""), ids[i], i));
        return list;
    }

    private MeshDef ReadMesh(JsonNode node, string id, int self)
    {
        var vertexCount = node.Int("VertexCount");
        // The upper bound keeps every vertex index within ushort; with 65,535 vertices the highest
        // index is 65,534.
        if (vertexCount is < 1 or > ModelLimits.MaxVertices)
            throw node.Error($"VertexCount must be within 1..{ModelLimits.MaxVertices}");
        var texture = node.Int("Texture");
        if (texture < 0)
            throw node.Error("Texture must not be negative");
        var uvs = node.FloatArray("Uvs", 2 * vertexCount);
        var rawIndices = node.IntArray("Indices", ModelLimits.MaxIndices);
        // Three indices form a triangle, so a remainder would leave an incomplete one.
        if (rawIndices.Length % 3 != 0)
            throw node.Error($"Indices has {rawIndices.Length} entries, not a multiple of 3");
        var indices = new ushort[rawIndices.Length];
        for (var i = 0; i < rawIndices.Length; i++)
        {
            // The unsigned comparison covers both ends at once: -1 becomes 4,294,967,295 and fails
            // just like an index equal to vertexCount.
            if ((uint)rawIndices[i] >= (uint)vertexCount)
                throw node.Error($"Indices[{i}] = {rawIndices[i]} is out of range (VertexCount {vertexCount})");
            indices[i] = (ushort)rawIndices[i];
        }
        var maskIds = node.StringArray("Masks", ModelLimits.MaxMasks);
        var masks = new int[maskIds.Length];
        for (var m = 0; m < maskIds.Length; m++)
        {
            // The lookup writes the mesh index straight into masks[m]; an unknown name ends the
            // reading.
            if (!meshIndex.TryGetValue(maskIds[m], out masks[m]))
                throw node.Error($"Masks names unknown mesh \"{maskIds[m]}\"");
            if (masks[m] == self)
                throw node.Error("a mesh cannot mask itself");
        }
        var grid = ReadKeys(node);
        var keyforms = ReadKeyforms(node, grid);
        var floats = 2 * vertexCount;
        // All keyforms share one array: with 4 vertices each takes 8 floats, so keyform 2 starts
        // at 16. The limits on vertices and keyforms keep the length within int (at most 2 *
        // 65,535 * 4,096 = 536,862,720).
        var positions = new float[keyforms.Count * floats];
        var opacities = new float[keyforms.Count];
        var drawOrders = new float[keyforms.Count];
        for (var k = 0; k < keyforms.Count; k++)
        {
            keyforms[k].FloatArray("Positions", floats).CopyTo(positions, k * floats);
            opacities[k] = ReadOpacity(keyforms[k]);
            // Read as a whole number but stored as float; a keyform without DrawOrder gets 500.
            drawOrders[k] = keyforms[k].Int("DrawOrder", MeshDef.DefaultDrawOrder);
        }
        return new MeshDef
        {
            Id = id,
            Part = Reference(node, "Part", partIndex, "part"),
            Parent = Reference(node, "Parent", deformerIndex, "deformer"),
            Texture = texture,
            BlendMode = ReadBlendMode(node),
            Culling = node.Bool("Culling", false),
            Masks = masks,
            InvertMask = node.Bool("InvertMask", false),
            VertexCount = vertexCount,
            Uvs = uvs,
            Indices = indices,
            Grid = grid,
            Positions = positions,
            Opacities = opacities,
            DrawOrders = drawOrders,
        };
    }

    /// <summary>
    /// A missing BlendMode means Normal; an unknown name is an error instead of falling back to it.
    /// </summary>
    private static BlendMode ReadBlendMode(JsonNode node) => node.OptionalString("BlendMode") switch
    {
        null or "Normal" => BlendMode.Normal,
        "Additive" => BlendMode.Additive,
        "Multiply" => BlendMode.Multiply,
        var other => throw node.Error($"unknown BlendMode \"{other}\""),
    };
}
