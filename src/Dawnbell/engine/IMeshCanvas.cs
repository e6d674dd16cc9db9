using System.Numerics;
using Puppix;

namespace Dawnbell.Engine;

/// <summary>A canvas that can also draw a character's meshes; <see cref="IDrawable"/>s test the canvas they get for it.</summary>
public interface IMeshCanvas
{
    /// <summary>
    /// Draws the model's current draw list, one draw call per batch, with its masks, blend modes and culling.
    /// <paramref name="modelToCanvas"/> maps model units to reference canvas units; <paramref name="opacity"/> multiplies every mesh.
    /// </summary>
    void DrawModel(PuppixModel model, Matrix3x2 modelToCanvas, float opacity);
}
