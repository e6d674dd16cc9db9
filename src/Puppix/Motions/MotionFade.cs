namespace Puppix.Motions;

/// <summary>Fade data of a registered clip: the effective fade times and the clip's length.</summary>
public sealed record MotionFade(string Name, float FadeInTime, float FadeOutTime, float Length);
