/*
 * Holds one deformer's current mapping and opacity. Evaluate blends the keyforms for the given
 * corners and weights, then folds in the parent's mapping, so MapAll takes points to model space
 * in one go without walking up the ancestors. The parent must therefore be evaluated first, and a
 * child again whenever its parent changes.
 */
using Puppix.Data;

namespace Puppix.Rig;

/// <summary>
/// A deformer reduced to a mapping from its local space straight into model space: a warp keeps
/// its control grid mapped through its ancestors, a rotation keeps an affine transform.
/// </summary>
internal sealed class DeformerState
{
    private readonly float[] grid;
    /// <summary>
    /// Blended keyform: origin x, origin y, angle in degrees, scale.
    /// </summary>
    private readonly float[] rotation = new float[DeformerDef.RotationStride];
    /// <summary>
    /// Maps x to a*x + b*y + tx and y to c*x + d*y + ty; starts as the identity.
    /// </summary>
    private float a = 1, b, c, d = 1, tx, ty;

    public DeformerState(DeformerDef def)
    {
        Def = def;
        grid = def.Kind == DeformerKind.Warp ? new float[2 * def.PointCount] : [];
    }

    public DeformerDef Def { get; }

    public float Opacity { get; private set; } = 1f;

    /// <summary>True when the last update recomputed this deformer.</summary>
    public bool Dirty { get; set; } = true;

    public void Evaluate(ReadOnlySpan<int> corners, ReadOnlySpan<float> weights, DeformerState? parent)
    {
        // The parent's value already includes its own ancestors, so one product covers the whole
        // chain.
        Opacity = KeyformBlend.Scalar(Def.Opacities, 1, 0, corners, weights) * (parent?.Opacity ?? 1f);
        if (Def.Kind == DeformerKind.Warp)
        {
            KeyformBlend.Blend(Def.Keyforms, grid.Length, corners, weights, grid);
            // The blend above rewrote the grid in local space, so it is mapped exactly once per
            // evaluation.
            parent?.MapAll(grid);
            return;
        }
        KeyformBlend.Blend(Def.Keyforms, DeformerDef.RotationStride, corners, weights, rotation);
        float ox = rotation[0], oy = rotation[1];
        var angle = rotation[2] * (MathF.PI / 180f);
        var scale = rotation[3];
        if (parent is null)
        {
            SetAffine(angle, scale, ox, oy);
        }
        else if (parent.Def.Kind == DeformerKind.Warp)
        {
            // A warp bends space unevenly, so it cannot be folded into one affine transform. The
            // origin is mapped through the grid and the turn found there is added to the angle;
            // scale stays this deformer's own.
            var turn = WarpGrid.TurnAt(parent.grid, parent.Def.Columns, parent.Def.Rows, ox, oy);
            WarpGrid.Map(parent.grid, parent.Def.Columns, parent.Def.Rows, ox, oy, out var mx, out var my);
            SetAffine(angle + turn, scale, mx, my);
        }
        else
        {
            // Sets only the local matrix; the zero translation is replaced below.
            SetAffine(angle, scale, 0, 0);
            // Parent matrix times local matrix. The right side is fully computed before a to d are
            // assigned, so no new value leaks into the product.
            var (pa, pb, pc, pd) = (parent.a, parent.b, parent.c, parent.d);
            (a, b, c, d) = ((pa * a) + (pb * c), (pa * b) + (pb * d), (pc * a) + (pd * c), (pc * b) + (pd * d));
            // The origin goes through the parent's transform: under a parent turned 90 degrees
            // with scale 2, (3, 0) lands at (0, 6) plus the parent's translation.
            tx = (pa * ox) + (pb * oy) + parent.tx;
            ty = (pc * ox) + (pd * oy) + parent.ty;
        }
    }

    /// <summary>Maps local x, y pairs into model space in place.</summary>
    public void MapAll(Span<float> points)
    {
        if (Def.Kind == DeformerKind.Warp)
        {
            WarpGrid.MapAll(grid, Def.Columns, Def.Rows, points);
            return;
        }
        for (var i = 0; i + 1 < points.Length; i += 2)
        {
            var x = points[i];
            var y = points[i + 1];
            points[i] = (a * x) + (b * y) + tx;
            points[i + 1] = (c * x) + (d * y) + ty;
        }
    }

    private void SetAffine(float angle, float scale, float x, float y)
    {
        var (sin, cos) = MathF.SinCos(angle);
        a = scale * cos;
        b = -scale * sin;
        c = scale * sin;
        d = scale * cos;
        tx = x;
        ty = y;
    }
}
