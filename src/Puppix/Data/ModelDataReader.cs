using System.Text.Json;
using Puppix.Drawing;
using Puppix.Json;
using Puppix.Rig;

namespace Puppix.Data;

/// <summary>Reads and validates a model data file (format "puppix-model").</summary>
public static class ModelDataReader
{
    public const string FormatName = "puppix-model";
    public const string UnsupportedFormat = "unsupported model data format";

    public static ModelData Read(byte[] bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = JsonNode.DecodeText(bytes);
        if (!text.TrimStart().StartsWith('{'))
            throw new PuppixFormatException($"{file}: {UnsupportedFormat}");
        using var document = JsonNode.ParseDocument(text, file);
        var root = new JsonNode(document.RootElement, file, "");
        if (!root.TryGet("Format", out var format) || format.Element.ValueKind != JsonValueKind.String || format.AsString() != FormatName)
            throw new PuppixFormatException($"{file}: {UnsupportedFormat}");
        var version = root.Int("Version");
        if (version < 1 || version > PuppixVersion.ModelDataFormat)
            throw new PuppixFormatException($"{file}: unsupported model data version {version}");
        return new ModelReading(root).Read();
    }

    private sealed class ModelReading(JsonNode root)
    {
        private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> partIndex = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> deformerIndex = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> meshIndex = new(StringComparer.Ordinal);

        public ModelData Read()
        {
            var canvas = root.Required("Canvas");
            var width = canvas.Float("Width");
            var height = canvas.Float("Height");
            if (width <= 0 || height <= 0)
                throw canvas.Error("Width and Height must be greater than 0");
            var parameters = ReadParameters();
            var parts = ReadParts();
            var deformers = ReadDeformers();
            var meshes = ReadMeshes();
            return new ModelData
            {
                CanvasWidth = width,
                CanvasHeight = height,
                Parameters = parameters,
                Parts = parts,
                Deformers = deformers,
                Meshes = meshes,
            };
        }

        private static string ReadId(JsonNode node, Dictionary<string, int> index, int position, string kind)
        {
            var id = node.String("Id");
            if (id.Length == 0)
                throw node.Error($"{kind} id is empty");
            if (!index.TryAdd(id, position))
                throw node.Error($"duplicate {kind} id \"{id}\"");
            return id;
        }

        private List<ParameterDef> ReadParameters()
        {
            var list = new List<ParameterDef>();
            foreach (var node in root.Array("Parameters", ModelLimits.MaxObjects))
            {
                var id = ReadId(node, parameterIndex, list.Count, "parameter");
                var min = node.Float("Min");
                var max = node.Float("Max");
                var def = node.Float("Default");
                if (!(min <= def && def <= max))
                    throw node.Error($"parameter \"{id}\" needs Min <= Default <= Max");
                list.Add(new ParameterDef(id, min, def, max));
            }
            return list;
        }

        private List<PartDef> ReadParts()
        {
            var nodes = root.Array("Parts", ModelLimits.MaxObjects);
            var ids = new string[nodes.Count];
            for (var i = 0; i < nodes.Count; i++)
                ids[i] = ReadId(nodes[i], partIndex, i, "part");
            var list = new List<PartDef>(nodes.Count);
            for (var i = 0; i < nodes.Count; i++)
            {
                var opacity = nodes[i].Float("Opacity", 1f);
                if (opacity is < 0 or > 1)
                    throw nodes[i].Error("Opacity must be within 0..1");
                list.Add(new PartDef(ids[i], opacity, Reference(nodes[i], "Parent", partIndex, "part")));
            }
            for (var i = 0; i < list.Count; i++)
            {
                var steps = 0;
                for (var p = list[i].Parent; p >= 0; p = list[p].Parent)
                {
                    if (++steps > list.Count)
                        throw nodes[i].Error($"part \"{ids[i]}\" is its own ancestor");
                }
            }
            return list;
        }

        private static int Reference(JsonNode node, string member, Dictionary<string, int> index, string kind)
        {
            var id = node.OptionalString(member);
            if (id is null)
                return -1;
            return index.TryGetValue(id, out var i) ? i : throw node.Error($"{member} names unknown {kind} \"{id}\"");
        }

        private List<DeformerDef> ReadDeformers()
        {
            var nodes = root.Array("Deformers", ModelLimits.MaxObjects);
            var fileIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < nodes.Count; i++)
                ReadId(nodes[i], fileIndex, i, "deformer");
            var parents = new int[nodes.Count];
            for (var i = 0; i < nodes.Count; i++)
                parents[i] = Reference(nodes[i], "Parent", fileIndex, "deformer");
            var order = ParentsFirst(parents, nodes);
            var list = new List<DeformerDef>(nodes.Count);
            foreach (var i in order)
            {
                var id = nodes[i].String("Id");
                deformerIndex[id] = list.Count;
                var parent = parents[i] < 0 ? -1 : deformerIndex[nodes[parents[i]].String("Id")];
                list.Add(ReadDeformer(nodes[i].Named($"\"{id}\""), id, parent));
            }
            return list;
        }

        private static List<int> ParentsFirst(int[] parents, List<JsonNode> nodes)
        {
            var state = new byte[parents.Length];
            var order = new List<int>(parents.Length);
            for (var i = 0; i < parents.Length; i++)
            {
                var chain = new Stack<int>();
                for (var d = i; d >= 0 && state[d] != 2; d = parents[d])
                {
                    if (state[d] == 1)
                        throw nodes[i].Error("deformer is its own ancestor");
                    state[d] = 1;
                    chain.Push(d);
                }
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
            var pointFloats = 2 * (columns + 1) * (rows + 1);
            var points = new float[keyforms.Count * pointFloats];
            for (var k = 0; k < keyforms.Count; k++)
                keyforms[k].FloatArray("Points", pointFloats).CopyTo(points, k * pointFloats);
            return new DeformerDef
            {
                Id = id, Kind = kind, Parent = parent, Grid = grid, Columns = columns, Rows = rows,
                Keyforms = points, Opacities = opacities,
            };
        }

        private static float ReadOpacity(JsonNode keyform)
        {
            var opacity = keyform.Float("Opacity", 1f);
            return opacity is >= 0 and <= 1 ? opacity : throw keyform.Error("Opacity must be within 0..1");
        }

        private KeyGrid ReadKeys(JsonNode node)
        {
            var keys = node.Array("Keys", KeyGrid.MaxKeys);
            var parameters = new int[keys.Count];
            var values = new float[keys.Count][];
            var keyformCount = 1L;
            for (var k = 0; k < keys.Count; k++)
            {
                var id = keys[k].String("Parameter");
                if (!parameterIndex.TryGetValue(id, out parameters[k]))
                    throw keys[k].Error($"unknown parameter \"{id}\"");
                if (System.Array.IndexOf(parameters, parameters[k], 0, k) >= 0)
                    throw keys[k].Error($"parameter \"{id}\" is keyed twice");
                values[k] = keys[k].FloatArray("Values", -1, ModelLimits.MaxKeyValues);
                if (values[k].Length == 0)
                    throw keys[k].Error("Values is empty");
                for (var i = 1; i < values[k].Length; i++)
                {
                    if (!(values[k][i] > values[k][i - 1]))
                        throw keys[k].Error("Values must be strictly ascending");
                }
                keyformCount *= values[k].Length;
                if (keyformCount > ModelLimits.MaxKeyforms)
                    throw node.Error($"more than {ModelLimits.MaxKeyforms} keyforms");
            }
            return keys.Count == 0 ? KeyGrid.Empty : new KeyGrid(parameters, values);
        }

        private static List<JsonNode> ReadKeyforms(JsonNode node, KeyGrid grid)
        {
            var keyforms = node.Array("Keyforms", ModelLimits.MaxKeyforms);
            if (keyforms.Count != grid.KeyformCount)
                throw node.Error($"has {keyforms.Count} keyforms, its keys need {grid.KeyformCount}");
            return keyforms;
        }

        private List<MeshDef> ReadMeshes()
        {
            var nodes = root.Array("Meshes", ModelLimits.MaxObjects);
            var ids = new string[nodes.Count];
            for (var i = 0; i < nodes.Count; i++)
                ids[i] = ReadId(nodes[i], meshIndex, i, "mesh");
            var list = new List<MeshDef>(nodes.Count);
            for (var i = 0; i < nodes.Count; i++)
                list.Add(ReadMesh(nodes[i].Named($"\"{ids[i]}\""), ids[i], i));
            return list;
        }

        private MeshDef ReadMesh(JsonNode node, string id, int self)
        {
            var vertexCount = node.Int("VertexCount");
            if (vertexCount is < 1 or > ModelLimits.MaxVertices)
                throw node.Error($"VertexCount must be within 1..{ModelLimits.MaxVertices}");
            var texture = node.Int("Texture");
            if (texture < 0)
                throw node.Error("Texture must not be negative");
            var uvs = node.FloatArray("Uvs", 2 * vertexCount);
            var rawIndices = node.IntArray("Indices", ModelLimits.MaxIndices);
            if (rawIndices.Length % 3 != 0)
                throw node.Error($"Indices has {rawIndices.Length} entries, not a multiple of 3");
            var indices = new ushort[rawIndices.Length];
            for (var i = 0; i < rawIndices.Length; i++)
            {
                if ((uint)rawIndices[i] >= (uint)vertexCount)
                    throw node.Error($"Indices[{i}] = {rawIndices[i]} is out of range (VertexCount {vertexCount})");
                indices[i] = (ushort)rawIndices[i];
            }
            var maskIds = node.StringArray("Masks", ModelLimits.MaxMasks);
            var masks = new int[maskIds.Length];
            for (var m = 0; m < maskIds.Length; m++)
            {
                if (!meshIndex.TryGetValue(maskIds[m], out masks[m]))
                    throw node.Error($"Masks names unknown mesh \"{maskIds[m]}\"");
                if (masks[m] == self)
                    throw node.Error("a mesh cannot mask itself");
            }
            var grid = ReadKeys(node);
            var keyforms = ReadKeyforms(node, grid);
            var floats = 2 * vertexCount;
            var positions = new float[keyforms.Count * floats];
            var opacities = new float[keyforms.Count];
            var drawOrders = new float[keyforms.Count];
            for (var k = 0; k < keyforms.Count; k++)
            {
                keyforms[k].FloatArray("Positions", floats).CopyTo(positions, k * floats);
                opacities[k] = ReadOpacity(keyforms[k]);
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

        private static BlendMode ReadBlendMode(JsonNode node) => node.OptionalString("BlendMode") switch
        {
            null or "Normal" => BlendMode.Normal,
            "Additive" => BlendMode.Additive,
            "Multiply" => BlendMode.Multiply,
            var other => throw node.Error($"unknown BlendMode \"{other}\""),
        };
    }
}
