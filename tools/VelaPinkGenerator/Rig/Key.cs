namespace VelaPinkGenerator.Rig;

/// <summary>Key values of one parameter on an object's keyform grid.</summary>
internal sealed record Key(string Parameter, params double[] Values)
{
    /// <summary>Every combination of key values, first key fastest (the keyform order).</summary>
    public static IEnumerable<Dictionary<string, double>> Grid(IReadOnlyList<Key> keys)
    {
        int total = keys.Aggregate(1, (n, k) => n * k.Values.Length);
        for (int index = 0; index < total; index++)
        {
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            int rest = index;
            foreach (var key in keys)
            {
                values[key.Parameter] = key.Values[rest % key.Values.Length];
                rest /= key.Values.Length;
            }
            yield return values;
        }
    }
}
