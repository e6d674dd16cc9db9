/*
 * Holds one mesh with its references already resolved to indices and its keyform data flattened.
 * Keyform k owns the positions from k * 2 * VertexCount on, and entry k of the opacities and draw
 * orders.
 */
using Puppix.Drawing;
using Puppix.Rig;

namespace Puppix.Data;

/// <summary>An art mesh of the model data; keyform positions are VertexCount x, y pairs each.</summary>
public sealed class MeshDef
{
    public const int DefaultDrawOrder = 500;

    public required string Id { get; init; }

    public required int Part { get; init; }

    /// <summary>
    /// Index into the parents-first deformer list, not the file's order; -1 when the mesh names no
    /// parent.
    /// </summary>
    public required int Parent { get; init; }

    public required int Texture { get; init; }

    public required BlendMode BlendMode { get; init; }

    public required bool Culling { get; init; }

    /// <summary>
    /// Mesh indices that clip this one; ModelReading rejects the mesh's own index.
    /// </summary>
    public required int[] Masks { get; init; }

    public required bool InvertMask { get; init; }

    public required int VertexCount { get; init; }

    public required float[] Uvs { get; init; }

    public required ushort[] Indices { get; init; }

    public required KeyGrid Grid { get; init; }

    public required float[] Positions { get; init; }

    public required float[] Opacities { get; init; }

    public required float[] DrawOrders { get; init; }
}
