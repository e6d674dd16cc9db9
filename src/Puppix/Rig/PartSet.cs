using Puppix.Data;

namespace Puppix.Rig;

/// <summary>The model's parts: opacity (set by motions and the pose) and the part hierarchy.</summary>
public sealed class PartSet
{
    private readonly string[] ids;
    private readonly int[] parents;
    private readonly float[] baseOpacity;
    private readonly float[] opacity;
    private readonly float[] effective;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    internal PartSet(IReadOnlyList<PartDef> defs)
    {
        var n = defs.Count;
        ids = new string[n];
        parents = new int[n];
        baseOpacity = new float[n];
        for (var i = 0; i < n; i++)
        {
            ids[i] = defs[i].Id;
            parents[i] = defs[i].Parent;
            baseOpacity[i] = defs[i].Opacity;
            index[ids[i]] = i;
        }
        opacity = (float[])baseOpacity.Clone();
        effective = (float[])baseOpacity.Clone();
    }

    public int Count => ids.Length;

    public string GetId(int part) => ids[part];

    public int IndexOf(string id) => index.TryGetValue(id, out var i) ? i : -1;

    public int GetParent(int part) => parents[part];

    /// <summary>The part's own opacity after the last update.</summary>
    public float GetOpacity(int part) => opacity[part];

    /// <summary>The part's opacity times its ancestors' after the last update.</summary>
    public float GetEffectiveOpacity(int part) => effective[part];

    /// <summary>Sets the opacity (clamped to 0..1) that every update starts from; NaN is ignored.</summary>
    public void SetOpacity(int part, float value)
    {
        if (float.IsNaN(value))
            return;
        baseOpacity[part] = Math.Clamp(value, 0f, 1f);
        opacity[part] = baseOpacity[part];
    }

    internal float[] Opacities => opacity;

    internal void BeginFrame() => baseOpacity.CopyTo(opacity, 0);

    internal void ResolveHierarchy()
    {
        for (var i = 0; i < opacity.Length; i++)
        {
            var value = Math.Clamp(opacity[i], 0f, 1f);
            for (var p = parents[i]; p >= 0; p = parents[p])
                value *= Math.Clamp(opacity[p], 0f, 1f);
            effective[i] = value;
        }
    }
}
