/*
 * Serialises a finished ModelSpec into one JSON object: canvas, parameters, parts, deformers and
 * then meshes. Lists keep the order they have in the spec. Write drives the output, handing each
 * deformer and mesh to its own method, and both of those use WriteKeys for the parameter bindings.
 * Optional members such as a parent, keys or masks are left out rather than written as null or as
 * an empty array.
 */
using System.Text.Json;
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Package;

/// <summary>Writes the model data file (".puppix.json", format version 1).</summary>
internal static class ModelWriter
{
    /// <summary>
    /// Indenting is off because an indented writer puts each array element on its own line, which
    /// would swell the long coordinate lists.
    /// </summary>
    public static byte[] Write(ModelSpec model) => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("Format", "puppix-model");
        w.WriteNumber("Version", 1);
        w.WriteStartObject("Canvas");
        w.Number("Width", model.Width);
        w.Number("Height", model.Height);
        w.WriteEndObject();
        w.WriteStartArray("Parameters");
        foreach (var p in model.Parameters)
        {
            w.WriteStartObject();
            w.WriteString("Id", p.Id);
            w.Number("Min", p.Min);
            w.Number("Default", p.Default);
            w.Number("Max", p.Max);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("Parts");
        foreach (var p in model.Parts)
        {
            // A part without a parent simply has no Parent member, so a reader has to treat its
            // absence as top level.
            w.WriteStartObject();
            w.WriteString("Id", p.Id);
            w.Number("Opacity", p.Opacity);
            if (p.Parent is not null)
                w.WriteString("Parent", p.Parent);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("Deformers");
        foreach (var d in model.Deformers)
            WriteDeformer(w, d);
        w.WriteEndArray();
        w.WriteStartArray("Meshes");
        foreach (var m in model.Meshes)
            WriteMesh(w, m);
        w.WriteEndArray();
        w.WriteEndObject();
    }, indented: false);

    /// <summary>
    /// Writes the parameters that drive an object, each with its key values. An object with no keys
    /// gets no Keys member at all. Callers invoke this between other members of an open object, so
    /// returning early leaves valid JSON.
    /// </summary>
    private static void WriteKeys(Utf8JsonWriter w, IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0)
            return;
        w.WriteStartArray("Keys");
        foreach (var k in keys)
        {
            w.WriteStartObject();
            w.WriteString("Parameter", k.Parameter);
            w.Numbers("Values", k.Values);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes the members common to both kinds first, then the kind's own keyforms. The grid size
    /// appears only for a warp.
    /// </summary>
    private static void WriteDeformer(Utf8JsonWriter w, DeformerSpec d)
    {
        w.WriteStartObject();
        w.WriteString("Id", d.Id);
        w.WriteString("Kind", d is WarpSpec ? "Warp" : "Rotation");
        if (d.Parent is not null)
            w.WriteString("Parent", d.Parent);
        if (d is WarpSpec warp)
        {
            w.WriteNumber("Columns", warp.Columns);
            w.WriteNumber("Rows", warp.Rows);
        }
        WriteKeys(w, d.Keys);
        w.WriteStartArray("Keyforms");
        // The type decides the shape of a keyform: a warp stores one flat list of points, a
        // rotation stores position, angle and scale.
        if (d is WarpSpec wd)
        {
            foreach (var k in wd.Keyforms)
            {
                w.WriteStartObject();
                // Warp points keep six decimals instead of the default four, so 0.1234567 is
                // written as 0.123457 and not 0.1235.
                w.Numbers("Points", k.Points, 6);
                w.WriteEndObject();
            }
        }
        else if (d is RotationSpec rd)
        {
            foreach (var k in rd.Keyforms)
            {
                w.WriteStartObject();
                w.Number("X", k.X);
                w.Number("Y", k.Y);
                w.Number("Angle", k.Angle);
                w.Number("Scale", k.Scale);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the data shared by the whole mesh once, then one keyform per entry with its own
    /// positions, opacity and draw order.
    /// </summary>
    private static void WriteMesh(Utf8JsonWriter w, MeshSpec m)
    {
        w.WriteStartObject();
        w.WriteString("Id", m.Id);
        w.WriteString("Part", m.Part);
        if (m.Parent is not null)
            w.WriteString("Parent", m.Parent);
        w.WriteNumber("Texture", m.Texture);
        w.WriteString("BlendMode", m.BlendMode);
        // An unmasked mesh has no Masks member.
        if (m.Masks.Count > 0)
            w.Strings("Masks", m.Masks);
        w.WriteNumber("VertexCount", m.VertexCount);
        // Texture coordinates get six decimals, while the positions below use the default four.
        w.Numbers("Uvs", m.Uvs, 6);
        w.WriteStartArray("Indices");
        foreach (var i in m.Indices)
            w.WriteNumberValue(i);
        w.WriteEndArray();
        WriteKeys(w, m.Keys);
        w.WriteStartArray("Keyforms");
        foreach (var k in m.Keyforms)
        {
            w.WriteStartObject();
            w.Numbers("Positions", k.Positions);
            w.Number("Opacity", k.Opacity);
            w.WriteNumber("DrawOrder", k.DrawOrder);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
