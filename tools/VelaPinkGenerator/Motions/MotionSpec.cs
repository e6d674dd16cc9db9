namespace VelaPinkGenerator.Motions;

/// <summary>One animated value: keyframes joined by eased cubic segments.</summary>
internal sealed record CurveSpec(string Target, string Id, IReadOnlyList<(double T, double V)> Points);

/// <summary>A motion clip of the character.</summary>
internal sealed record MotionSpec(string Name, double Duration, bool Loop, IReadOnlyList<CurveSpec> Curves,
    double FadeIn = 0.5, double FadeOut = 0.5);
