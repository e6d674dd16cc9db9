namespace Puppix.Behaviours;

/// <summary>A parameter that follows the look target: value += factor x axis component.</summary>
public readonly record struct LookParameter(string Id, int Index, float Factor, LookAxis Axis);
