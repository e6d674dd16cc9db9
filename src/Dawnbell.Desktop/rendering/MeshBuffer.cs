using System.Numerics;
using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// One dynamic GPU mesh, allocated once and refilled for a draw call: positions in window pixels, texture coordinates,
/// the mesh opacity in the vertex alpha, and 16-bit indices. Back faces of culled meshes are dropped here, so meshes with
/// and without culling share a draw call.
/// </summary>
internal sealed unsafe class MeshBuffer : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    private readonly int maxVertices;
    private readonly int maxIndices;
    private Mesh mesh;
    private int vertices;
    private int indices;

    /// <param name="capacity">Vertices it holds (at most <see cref="MaxVertices"/>); it holds three times as many triangles.</param>
    public MeshBuffer(int capacity)
    {
        maxVertices = Math.Clamp(capacity, 3, MaxVertices);
        maxIndices = 9 * maxVertices;
        mesh = new Mesh(maxVertices, 3 * maxVertices);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
    }

    public bool IsEmpty => indices == 0;

    /// <summary>True when a mesh of this size fits an empty buffer.</summary>
    public bool Holds(int vertexCount, int indexCount) => vertexCount <= maxVertices && indexCount <= maxIndices;

    public void Clear()
    {
        vertices = 0;
        indices = 0;
    }

    /// <summary>Appends a mesh; false (nothing added) when it does not fit in what is left.</summary>
    public bool Add(ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> triangles, in Matrix3x2 transform, float opacity, bool cull)
    {
        var count = Math.Min(positions.Length, uvs.Length) / 2;
        if (vertices + count > maxVertices || indices + triangles.Length > maxIndices)
        {
            return false;
        }

        var alpha = (byte)Math.Clamp((int)MathF.Round(opacity * 255), 0, 255);
        for (var i = 0; i < count; i++)
        {
            var p = Vector2.Transform(new Vector2(positions[2 * i], positions[(2 * i) + 1]), transform);
            var v = vertices + i;
            mesh.Vertices[3 * v] = p.X;
            mesh.Vertices[(3 * v) + 1] = p.Y;
            mesh.Vertices[(3 * v) + 2] = 0;
            mesh.TexCoords[2 * v] = uvs[2 * i];
            mesh.TexCoords[(2 * v) + 1] = uvs[(2 * i) + 1];
            mesh.Colors[4 * v] = 255;
            mesh.Colors[(4 * v) + 1] = 255;
            mesh.Colors[(4 * v) + 2] = 255;
            mesh.Colors[(4 * v) + 3] = alpha;
        }

        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (a >= count || b >= count || c >= count || (cull && !FacesFront(vertices + a, vertices + b, vertices + c)))
            {
                continue;
            }

            mesh.Indices[indices++] = (ushort)(vertices + a);
            mesh.Indices[indices++] = (ushort)(vertices + b);
            mesh.Indices[indices++] = (ushort)(vertices + c);
        }

        vertices += count;
        return true;
    }

    /// <summary>Sends what was added to the GPU and draws it in one call.</summary>
    public void Draw(Material material)
    {
        if (indices == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, indices * sizeof(ushort), 0);
        var draw = mesh;
        draw.VertexCount = vertices;
        draw.TriangleCount = indices / 3;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
    }

    public void Dispose() => Raylib.UnloadMesh(mesh);

    /// <summary>Front faces run clockwise on screen (y down), which is a positive cross product.</summary>
    private bool FacesFront(int a, int b, int c)
    {
        float ax = mesh.Vertices[3 * a], ay = mesh.Vertices[(3 * a) + 1];
        var abx = mesh.Vertices[3 * b] - ax;
        var aby = mesh.Vertices[(3 * b) + 1] - ay;
        var acx = mesh.Vertices[3 * c] - ax;
        var acy = mesh.Vertices[(3 * c) + 1] - ay;
        return (abx * acy) - (aby * acx) > 0;
    }
}
