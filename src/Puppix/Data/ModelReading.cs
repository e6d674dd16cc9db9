/*
 * Turns the JSON root into a ModelData, resolving ids to list indexes and rejecting broken
 * references. Read drives the sections in dependency order, and each section fills an id index
 * that later ones look up. Those indexes belong to the instance, so one instance serves one
 * reading. The first violation throws, so no partly built model is returned.
 */
using Puppix.Json;
using Puppix.Rig;

namespace Puppix.Data;

/// <summary>One reading of a model data file: ids are resolved and every reference checked.</summary>
internal sealed partial class ModelReading(JsonNode root)
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> partIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Unlike the other indexes, this one holds positions in the parents-first list and is filled
    /// while deformers are read.
    /// </summary>
    private readonly Dictionary<string, int> deformerIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> meshIndex = new(StringComparer.Ordinal);

    public ModelData Read()
    {
        var canvas = root.Required("Canvas");
        var width = canvas.Float("Width");
        var height = canvas.Float("Height");
        if (width <= 0 || height <= 0)
            throw canvas.Error("Width and Height must be greater than 0");
        // The order matters: deformers and meshes look up parameters for their keys, and meshes
        // also look up parts and deformers. Moved earlier, a section would report valid names as
        // unknown.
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

    /// <summary>
    /// Registers the id at the given position while reading it; TryAdd fails on a repeat, so ids
    /// stay unique within their kind. The comparison is case-sensitive.
    /// </summary>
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
            // Written as a negated condition so that a NaN, for which comparisons are false, would
            // be rejected too. Equal bounds are allowed.
            if (!(min <= def && def <= max))
                throw node.Error($"parameter \"{id}\" needs Min <= Default <= Max");
            list.Add(new ParameterDef(id, min, def, max));
        }
        return list;
    }

    /// <summary>The entries of an object array with their ids, registered in the index.</summary>
    private (List<JsonNode> Nodes, string[] Ids) ReadEntries(string member, Dictionary<string, int> index, string kind)
    {
        var nodes = root.Array(member, ModelLimits.MaxObjects);
        var ids = new string[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
            ids[i] = ReadId(nodes[i], index, i, kind);
        return (nodes, ids);
    }

    private List<PartDef> ReadParts()
    {
        // All part ids are registered first, so a part may name a parent that stands later in the
        // file.
        var (nodes, ids) = ReadEntries("Parts", partIndex, "part");
        var list = new List<PartDef>(nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
            list.Add(new PartDef(ids[i], ReadOpacity(nodes[i]), Reference(nodes[i], "Parent", partIndex, "part")));
        for (var i = 0; i < list.Count; i++)
        {
            // Follows the parents upwards and counts. Among 3 parts a chain without a cycle takes
            // at most 2 steps, so passing 3 proves that a part was visited twice.
            var steps = 0;
            for (var p = list[i].Parent; p >= 0; p = list[p].Parent)
            {
                if (++steps > list.Count)
                    throw nodes[i].Error($"part \"{ids[i]}\" is its own ancestor");
            }
        }
        return list;
    }

    /// <summary>
    /// Resolves an optional id: a missing member gives -1, while a name that is not in the index is
    /// an error. The caller must have filled the index before.
    /// </summary>
    private static int Reference(JsonNode node, string member, Dictionary<string, int> index, string kind)
    {
        var id = node.OptionalString(member);
        if (id is null)
            return -1;
        return index.TryGetValue(id, out var i) ? i : throw node.Error($"{member} names unknown {kind} \"{id}\"");
    }

    private static float ReadOpacity(JsonNode node)
    {
        var opacity = node.Float("Opacity", 1f);
        return opacity is >= 0 and <= 1 ? opacity : throw node.Error("Opacity must be within 0..1");
    }

    /// <summary>
    /// Reads which parameters drive an object and at which values its keyforms sit. Keys with 3 and
    /// 2 values combine to 6 keyforms, the number that ReadKeyforms then compares with the grid.
    /// </summary>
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
            // Searches only the k entries before this one. The current entry would match itself,
            // and those not yet filled hold 0, which is a valid parameter index.
            if (System.Array.IndexOf(parameters, parameters[k], 0, k) >= 0)
                throw keys[k].Error($"parameter \"{id}\" is keyed twice");
            values[k] = keys[k].FloatArray("Values", -1, ModelLimits.MaxKeyValues);
            if (values[k].Length == 0)
                throw keys[k].Error("Values is empty");
            for (var i = 1; i < values[k].Length; i++)
            {
                // Strict order rules out duplicates, so neighbouring key values always have a
                // distance above zero.
                if (!(values[k][i] > values[k][i - 1]))
                    throw keys[k].Error("Values must be strictly ascending");
            }
            keyformCount *= values[k].Length;
            // Checked after each key, so the product is stopped as soon as it passes the limit
            // instead of growing over all keys.
            if (keyformCount > ModelLimits.MaxKeyforms)
                throw node.Error($"more than {ModelLimits.MaxKeyforms} keyforms");
        }
        return keys.Count == 0 ? KeyGrid.Empty : new KeyGrid(parameters, values);
    }

    /// <summary>
    /// Demands exactly one keyform per combination of key values; callers size their arrays by this
    /// count.
    /// </summary>
    private static List<JsonNode> ReadKeyforms(JsonNode node, KeyGrid grid)
    {
        var keyforms = node.Array("Keyforms", ModelLimits.MaxKeyforms);
        if (keyforms.Count != grid.KeyformCount)
            throw node.Error($"has {keyforms.Count} keyforms, its keys need {grid.KeyformCount}");
        return keyforms;
    }
}
