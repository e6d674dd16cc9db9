/*
 * Blends overlapping expressions onto the model's shared parameter values. Add resolves parameter
 * ids to indices once, Set marks the running entries as stopping and appends a new one, and Update
 * ages the entries, drops those fully faded out and writes the rest. The active array stays oldest
 * first, so newer expressions are applied on top of older ones.
 */
using Puppix.Motions;
using Puppix.Rig;

namespace Puppix.Expressions;

/// <summary>
/// Holds the model's named expressions and blends the active ones: a newly set expression fades
/// in while the previous ones fade out. Applied after motions.
/// </summary>
public sealed class ExpressionPlayer
{
    public const int MaxActive = 4;

    /// <summary>
    /// Targets runs parallel to the expression's entries; a negative index is skipped in Update.
    /// </summary>
    private readonly Dictionary<string, (Expression Expression, int[] Targets)> expressions = new(StringComparer.Ordinal);
    private readonly List<string> names = [];
    private readonly Active[] active = new Active[MaxActive];
    private readonly ParameterSet parameters;
    private int count;

    internal ExpressionPlayer(ParameterSet parameters) => this.parameters = parameters;

    public IReadOnlyList<string> Names => names;

    /// <summary>The expression set last and not cleared, or null.</summary>
    public string? Current => count > 0 && float.IsNaN(active[count - 1].StopTime) ? active[count - 1].Name : null;

    public void Add(string name, Expression expression)
    {
        ArgumentNullException.ThrowIfNull(expression);
        var targets = new int[expression.Entries.Count];
        for (var i = 0; i < targets.Length; i++)
            targets[i] = parameters.IndexOf(expression.Entries[i].Id);
        if (!expressions.ContainsKey(name))
            names.Add(name);
        // Entries already active hold their own expression and targets, so replacing a name
        // affects only later Set calls.
        expressions[name] = (expression, targets);
    }

    /// <summary>Fades the named expression in and the others out; false for an unknown name.</summary>
    public bool Set(string name)
    {
        if (!expressions.TryGetValue(name, out var e))
            return false;
        Clear();
        // With every slot taken, the oldest expression is cut off without finishing its fade.
        if (count == MaxActive)
            RemoveAt(0);
        active[count++] = new Active(name, e.Expression, e.Targets, 0f, float.NaN);
        return true;
    }

    /// <summary>Fades every active expression out.</summary>
    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            // Entries already stopping keep their first stop time, so repeated calls do not
            // restart a fade.
            if (float.IsNaN(active[i].StopTime))
                active[i] = active[i] with { StopTime = active[i].Time };
        }
    }

    internal void Update(float dt)
    {
        var values = parameters.Values;
        for (var i = 0; i < count;)
        {
            ref var a = ref active[i];
            a = a with { Time = a.Time + dt };
            // With a fade-out of 0.5, stopped at 2 and now at 2.2, 0.3 seconds remain.
            var remaining = float.IsNaN(a.StopTime) ? float.PositiveInfinity : a.Expression.FadeOutTime - (a.Time - a.StopTime);
            if (remaining <= 0f)
            {
                // The next entry moves into slot i, so i must not advance.
                RemoveAt(i);
                continue;
            }
            var w = Fade.Weight(a.Time, remaining, a.Expression.FadeInTime, a.Expression.FadeOutTime);
            var entries = a.Expression.Entries;
            for (var k = 0; k < a.Targets.Length; k++)
            {
                var p = a.Targets[k];
                if (p >= 0)
                    values[p] = entries[k].Apply(values[p], w);
            }
            i++;
        }
    }

    private void RemoveAt(int index)
    {
        Array.Copy(active, index + 1, active, index, count - index - 1);
        active[--count] = default;
    }

    private readonly record struct Active(string Name, Expression Expression, int[] Targets, float Time, float StopTime);
}
