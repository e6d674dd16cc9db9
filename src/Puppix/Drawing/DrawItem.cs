namespace Puppix.Drawing;

/// <summary>
/// One mesh to draw: geometry in model space, texture, blend mode, opacity and clipping masks.
/// Items with the same <see cref="MaskSet"/> share the same masks; -1 means no mask.
/// </summary>
public readonly record struct DrawItem(
    int Drawable,
    int TextureIndex,
    ITexture? Texture,
    BlendMode BlendMode,
    float Opacity,
    int MaskSet,
    bool InvertMask,
    bool Culling,
    ReadOnlyMemory<float> Vertices,
    ReadOnlyMemory<float> Uvs,
    ReadOnlyMemory<ushort> Indices,
    ReadOnlyMemory<int> Masks);
