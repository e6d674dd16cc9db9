namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// A test that needs a real window. Skipped, with the reason, when no X display can be had, unless
/// DAWNBELL_REQUIRE_DISPLAY=1 (as in CI), where it runs and fails instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = SkipReason;

    /// <summary>Why tests that need a window are skipped, or null when they run.</summary>
    internal static string? SkipReason =>
        XvfbDisplay.Unavailable is { } reason && Environment.GetEnvironmentVariable("DAWNBELL_REQUIRE_DISPLAY") != "1"
            ? $"No display for end-to-end tests: {reason}"
            : null;
}
