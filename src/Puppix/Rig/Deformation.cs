/*
 * Turns parameter values into deformed vertices, opacities and draw orders. Update first evaluates
 * the deformers whose inputs changed, marking them dirty, then resolves part opacities, then
 * deforms the drawables that depend on a changed parameter or a dirty parent. Grid corners and
 * weights go through two scratch buffers that each evaluation overwrites, so one instance cannot
 * run two updates at once.
 */
using Puppix.Data;

namespace Puppix.Rig;

/// <summary>
/// Evaluates deformers (parents first) and meshes from the current parameter values, skipping
/// what no changed parameter or recomputed parent deformer affects.
/// </summary>
internal sealed class Deformation
{
    private readonly DeformerState[] deformers;
    private readonly Drawable[] drawables;
    private readonly int[] corners;
    private readonly float[] weights;
    /// <summary>
    /// Forces everything to be computed once, whatever the change flags say.
    /// </summary>
    private bool first = true;

    public Deformation(ModelData data, Drawable[] drawables)
    {
        deformers = new DeformerState[data.Deformers.Count];
        // The scratch buffers must fit the largest grid of any deformer or mesh; each use slices
        // them to the count Evaluate returns.
        var maxCorners = 1;
        for (var i = 0; i < deformers.Length; i++)
        {
            deformers[i] = new DeformerState(data.Deformers[i]);
            maxCorners = Math.Max(maxCorners, data.Deformers[i].Grid.MaxCorners);
        }
        foreach (var m in data.Meshes)
            maxCorners = Math.Max(maxCorners, m.Grid.MaxCorners);
        corners = new int[maxCorners];
        weights = new float[maxCorners];
        this.drawables = drawables;
    }

    public void Update(ParameterSet parameters, PartSet parts, float modelOpacity)
    {
        var values = parameters.Values;
        var changed = parameters.Changed;
        foreach (var state in deformers)
        {
            var parent = state.Def.Parent >= 0 ? deformers[state.Def.Parent] : null;
            // Relies on parents standing before children in the array: the parent's flag and
            // mapping must already be this update's.
            state.Dirty = first || state.Def.Grid.DependsOn(changed) || (parent?.Dirty ?? false);
            if (!state.Dirty)
                continue;
            var n = state.Def.Grid.Evaluate(values, corners, weights);
            state.Evaluate(corners.AsSpan(0, n), weights.AsSpan(0, n), parent);
        }
        // Must precede the GetEffectiveOpacity calls below.
        parts.ResolveHierarchy();
        foreach (var drawable in drawables)
        {
            var def = drawable.Def;
            var parent = def.Parent >= 0 ? deformers[def.Parent] : null;
            if (first || def.Grid.DependsOn(changed) || (parent?.Dirty ?? false))
                Deform(drawable, def, parent, values);
            // Worked out even for drawables not deformed again, since part and model opacity can
            // change without any parameter changing. LocalOpacity keeps its last blended value.
            var opacity = drawable.LocalOpacity * (parent?.Opacity ?? 1f) * modelOpacity;
            if (def.Part >= 0)
                opacity *= parts.GetEffectiveOpacity(def.Part);
            drawable.Opacity = Math.Clamp(opacity, 0f, 1f);
        }
        first = false;
    }

    private void Deform(Drawable drawable, MeshDef def, DeformerState? parent, float[] values)
    {
        var n = def.Grid.Evaluate(values, corners, weights);
        var c = corners.AsSpan(0, n);
        var w = weights.AsSpan(0, n);
        var buffer = drawable.VertexBuffer;
        KeyformBlend.Blend(def.Positions, buffer.Length, c, w, buffer);
        // The blend has just refilled the buffer with local positions, so mapping in place never
        // applies the parent twice.
        parent?.MapAll(buffer);
        drawable.LocalOpacity = KeyformBlend.Scalar(def.Opacities, 1, 0, c, w);
        // MathF.Round takes halves to the even number, so 500.5 gives 500.
        drawable.DrawOrder = (int)MathF.Round(KeyformBlend.Scalar(def.DrawOrders, 1, 0, c, w));
    }
}
