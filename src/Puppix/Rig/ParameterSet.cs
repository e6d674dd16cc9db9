using Puppix.Data;

namespace Puppix.Rig;

/// <summary>
/// The model's parameters. Base values are what the caller sets and persist between frames;
/// each update starts the current values from them and lets motions, expressions and the
/// automatic behaviours act on top. All values are clamped to the parameter's range.
/// </summary>
public sealed class ParameterSet
{
    private readonly string[] ids;
    private readonly float[] min;
    private readonly float[] max;
    private readonly float[] defaults;
    private readonly float[] baseValues;
    private readonly float[] values;
    private readonly float[] previous;
    private readonly bool[] changed;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    internal ParameterSet(IReadOnlyList<ParameterDef> defs)
    {
        var n = defs.Count;
        ids = new string[n];
        min = new float[n];
        max = new float[n];
        defaults = new float[n];
        for (var i = 0; i < n; i++)
        {
            ids[i] = defs[i].Id;
            min[i] = defs[i].Min;
            max[i] = defs[i].Max;
            defaults[i] = defs[i].Default;
            index[ids[i]] = i;
        }
        baseValues = (float[])defaults.Clone();
        values = (float[])defaults.Clone();
        previous = (float[])defaults.Clone();
        changed = new bool[n];
        Array.Fill(changed, true);
    }

    public int Count => ids.Length;

    public string GetId(int parameter) => ids[parameter];

    /// <summary>The index of a parameter, or -1 when the model has none of that id.</summary>
    public int IndexOf(string id) => index.TryGetValue(id, out var i) ? i : -1;

    public float GetMin(int parameter) => min[parameter];

    public float GetMax(int parameter) => max[parameter];

    public float GetDefault(int parameter) => defaults[parameter];

    /// <summary>The value after the last update.</summary>
    public float GetValue(int parameter) => values[parameter];

    public float GetValue(string id) => IndexOf(id) is var i and >= 0 ? values[i] : float.NaN;

    /// <summary>Sets the base value (clamped) that every update starts from; NaN is ignored.</summary>
    public void SetValue(int parameter, float value)
    {
        if (float.IsNaN(value))
            return;
        baseValues[parameter] = Math.Clamp(value, min[parameter], max[parameter]);
        values[parameter] = baseValues[parameter];
    }

    /// <summary>Sets a base value by id; false when the model has no such parameter.</summary>
    public bool SetValue(string id, float value)
    {
        var i = IndexOf(id);
        if (i < 0)
            return false;
        SetValue(i, value);
        return true;
    }

    internal float[] Values => values;

    internal ReadOnlySpan<bool> Changed => changed;

    internal void BeginFrame() => baseValues.CopyTo(values, 0);

    /// <summary>Clamps every value to its range; a NaN (say from a host's broken audio samples) becomes the default.</summary>
    internal void Clamp()
    {
        for (var i = 0; i < values.Length; i++)
            values[i] = float.IsNaN(values[i]) ? defaults[i] : Math.Clamp(values[i], min[i], max[i]);
    }

    /// <summary>Clamps and flags the parameters whose value differs from the previous frame.</summary>
    internal void EndFrame()
    {
        Clamp();
        for (var i = 0; i < values.Length; i++)
        {
            changed[i] = values[i] != previous[i];
            previous[i] = values[i];
        }
    }
}
