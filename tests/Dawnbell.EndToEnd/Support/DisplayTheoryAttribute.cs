namespace Dawnbell.EndToEnd.Support;

/// <summary>A table of cases that each need a real window; skipped or required as <see cref="DisplayFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.SkipReason;
}
