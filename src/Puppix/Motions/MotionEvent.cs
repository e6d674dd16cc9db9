namespace Puppix.Motions;

/// <summary>A user-data event of a motion.</summary>
public readonly record struct MotionEvent(float Time, string Value);
