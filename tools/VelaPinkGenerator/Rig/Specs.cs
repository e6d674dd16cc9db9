/*
 * Plain records that carry the finished rig out of RigBuilder, with ModelSpec at the top.
 * Deformers and meshes name their parent by id, and their keyforms follow the order of Key.Grid,
 * first key fastest, so reordering keys means reordering keyforms.
 */
namespace VelaPinkGenerator.Rig;

internal sealed record ParameterSpec(string Id, double Min, double Default, double Max);

internal sealed record PartSpec(string Id, double Opacity = 1, string? Parent = null);

internal sealed record WarpKeyform(double[] Points, double Opacity = 1);

internal sealed record RotationKeyform(double X, double Y, double Angle, double Scale = 1, double Opacity = 1);

internal sealed record MeshKeyform(double[] Positions, double Opacity, int DrawOrder);

internal abstract record DeformerSpec(string Id, string? Parent, IReadOnlyList<Key> Keys, Frame Rest);

/// <summary>
/// Each keyform holds 2 * (Columns + 1) * (Rows + 1) numbers, so 4 by 3 cells need 40.
/// </summary>
internal sealed record WarpSpec(string Id, string? Parent, IReadOnlyList<Key> Keys, Frame Rest, int Columns, int Rows, IReadOnlyList<WarpKeyform> Keyforms)
    : DeformerSpec(Id, Parent, Keys, Rest);

internal sealed record RotationSpec(string Id, string? Parent, IReadOnlyList<Key> Keys, Frame Rest, IReadOnlyList<RotationKeyform> Keyforms)
    : DeformerSpec(Id, Parent, Keys, Rest);

internal sealed record MeshSpec(
    string Id, string Part, string? Parent, int Texture, string BlendMode, IReadOnlyList<string> Masks,
    double[] Uvs, int[] Indices, IReadOnlyList<Key> Keys, IReadOnlyList<MeshKeyform> Keyforms)
{
    /// <summary>
    /// Uvs holds two numbers per vertex, as does Positions in each keyform.
    /// </summary>
    public int VertexCount => Uvs.Length / 2;
}

internal sealed record ModelSpec(
    double Width, double Height, IReadOnlyList<ParameterSpec> Parameters, IReadOnlyList<PartSpec> Parts,
    IReadOnlyList<DeformerSpec> Deformers, IReadOnlyList<MeshSpec> Meshes);
