namespace Puppix.Settings;

/// <summary>A motion entry of the settings file; fade times given here override the motion's own.</summary>
public sealed record MotionReference(string File, string? Sound, float? FadeInTime, float? FadeOutTime);
