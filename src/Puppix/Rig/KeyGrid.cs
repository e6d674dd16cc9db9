namespace Puppix.Rig;

/// <summary>
/// Keyforms placed on a grid over parameters. The first key varies fastest in the keyform index.
/// Evaluation yields the keyforms around the current parameter values with multilinear weights.
/// </summary>
public sealed class KeyGrid
{
    public const int MaxKeys = 8;

    private readonly int[] parameters;
    private readonly float[][] values;

    public KeyGrid(int[] parameters, float[][] values)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(values);
        if (parameters.Length != values.Length || parameters.Length > MaxKeys)
            throw new ArgumentException("one value list per key parameter, at most 8 keys");
        this.parameters = parameters;
        this.values = values;
        var count = 1;
        foreach (var v in values)
            count *= v.Length;
        KeyformCount = count;
    }

    public static KeyGrid Empty { get; } = new([], []);

    public int KeyCount => parameters.Length;

    public int KeyformCount { get; }

    /// <summary>Room the evaluation needs in its keyform and weight buffers.</summary>
    public int MaxCorners => 1 << parameters.Length;

    public ReadOnlySpan<int> Parameters => parameters;

    /// <summary>True when any key parameter is flagged in <paramref name="changed"/>.</summary>
    public bool DependsOn(ReadOnlySpan<bool> changed)
    {
        foreach (var p in parameters)
        {
            if (changed[p])
                return true;
        }
        return false;
    }

    /// <summary>Writes the contributing keyform indices and weights; returns their count.</summary>
    public int Evaluate(ReadOnlySpan<float> parameterValues, Span<int> keyforms, Span<float> weights)
    {
        var count = 1;
        keyforms[0] = 0;
        weights[0] = 1f;
        var stride = 1;
        for (var k = 0; k < parameters.Length; k++)
        {
            var keyValues = values[k];
            var (index, t) = Locate(keyValues, parameterValues[parameters[k]]);
            if (t <= 0f)
            {
                for (var c = 0; c < count; c++)
                    keyforms[c] += index * stride;
            }
            else
            {
                for (var c = 0; c < count; c++)
                {
                    keyforms[c + count] = keyforms[c] + ((index + 1) * stride);
                    weights[c + count] = weights[c] * t;
                    keyforms[c] += index * stride;
                    weights[c] *= 1f - t;
                }
                count *= 2;
            }
            stride *= keyValues.Length;
        }
        return count;
    }

    /// <summary>The lower key index and the weight of the upper one for a value clamped to the keys.</summary>
    public static (int Index, float T) Locate(ReadOnlySpan<float> keyValues, float value)
    {
        var last = keyValues.Length - 1;
        if (last <= 0 || value <= keyValues[0])
            return (0, 0f);
        if (value >= keyValues[last])
            return (last, 0f);
        var i = 0;
        while (value >= keyValues[i + 1])
            i++;
        return (i, (value - keyValues[i]) / (keyValues[i + 1] - keyValues[i]));
    }
}
