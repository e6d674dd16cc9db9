using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Motions;

/// <summary>Builds a motion curve by curve; every curve starts and ends at its rest value unless told otherwise.</summary>
internal sealed class MotionBuilder(string name, double duration, bool loop = false)
{
    private readonly List<CurveSpec> curves = [];

    /// <summary>A parameter curve through the given (time, value) keys.</summary>
    public MotionBuilder P(string id, params (double T, double V)[] keys)
    {
        curves.Add(new CurveSpec("Parameter", id, keys));
        return this;
    }

    /// <summary>An oscillation between two values, <paramref name="count"/> half-swings between start and end.</summary>
    public MotionBuilder Swing(string id, double start, double end, double a, double b, int count)
    {
        var keys = new List<(double, double)> { (0, 0), (start, a) };
        double step = (end - start) / count;
        for (int i = 1; i <= count; i++)
            keys.Add((start + i * step, i % 2 == 0 ? a : b));
        keys.Add((Math.Min(duration, end + 0.4), 0));
        if (end + 0.4 < duration)
            keys.Add((duration, 0));
        return P(id, [.. keys]);
    }

    /// <summary>Shows the waving arm set for the whole motion (the pose fades the sets).</summary>
    public MotionBuilder ArmB()
    {
        curves.Add(new CurveSpec("PartOpacity", Ids.PartArmA, [(0, 0), (duration, 0)]));
        curves.Add(new CurveSpec("PartOpacity", Ids.PartArmB, [(0, 1), (duration, 1)]));
        return this;
    }

    /// <summary>Both eyes smile (and may close) together.</summary>
    public MotionBuilder Smile(double value, double from, double to)
    {
        foreach (var id in new[] { Ids.EyeLSmile, Ids.EyeRSmile })
            P(id, (0, 0), (from, value), (to, value), (Math.Min(duration, to + 0.3), 0));
        return this;
    }

    public MotionBuilder Brows(double y, double form, double from, double to)
    {
        foreach (var id in new[] { Ids.BrowLY, Ids.BrowRY })
            P(id, (0, 0), (from, y), (to, y), (Math.Min(duration, to + 0.3), 0));
        foreach (var id in new[] { Ids.BrowLForm, Ids.BrowRForm })
            P(id, (0, 0), (from, form), (to, form), (Math.Min(duration, to + 0.3), 0));
        return this;
    }

    /// <summary>Eyes close (closed=true) or widen with brows, both eyes together.</summary>
    public MotionBuilder Eyes(double open, double from, double to)
    {
        foreach (var id in new[] { Ids.EyeLOpen, Ids.EyeROpen })
            P(id, (0, 1), (from, open), (to, open), (Math.Min(duration, to + 0.25), 1));
        return this;
    }

    public MotionSpec Build(double fadeIn = 0.5, double fadeOut = 0.5) => new(name, duration, loop, curves, fadeIn, fadeOut);
}
