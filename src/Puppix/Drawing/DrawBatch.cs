namespace Puppix.Drawing;

/// <summary>A run of consecutive draw items that share texture, blend mode and masks: one draw call.</summary>
public readonly record struct DrawBatch(int Start, int Count, int TextureIndex, BlendMode BlendMode, int MaskSet, bool InvertMask);
