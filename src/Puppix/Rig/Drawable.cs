using Puppix.Data;
using Puppix.Drawing;

namespace Puppix.Rig;

/// <summary>An art mesh at run time: its fixed data and its state after the last update.</summary>
public sealed class Drawable
{
    private readonly float[] vertices;

    internal Drawable(MeshDef def, int index)
    {
        Def = def;
        Index = index;
        vertices = new float[2 * def.VertexCount];
    }

    public string Id => Def.Id;

    public int Index { get; }

    public int TextureIndex => Def.Texture;

    public BlendMode BlendMode => Def.BlendMode;

    public bool Culling => Def.Culling;

    public bool InvertMask => Def.InvertMask;

    /// <summary>Drawable indices of the clipping masks.</summary>
    public ReadOnlyMemory<int> Masks => Def.Masks;

    /// <summary>Index of the owning part, or -1.</summary>
    public int Part => Def.Part;

    public int VertexCount => Def.VertexCount;

    /// <summary>Deformed vertex positions in model space, as x, y pairs.</summary>
    public ReadOnlyMemory<float> Vertices => vertices;

    public ReadOnlyMemory<float> Uvs => Def.Uvs;

    public ReadOnlyMemory<ushort> Indices => Def.Indices;

    /// <summary>Final opacity: keyforms, deformers, part hierarchy and model opacity.</summary>
    public float Opacity { get; internal set; }

    public int DrawOrder { get; internal set; }

    internal MeshDef Def { get; }

    internal float[] VertexBuffer => vertices;

    internal float LocalOpacity { get; set; } = 1f;
}
