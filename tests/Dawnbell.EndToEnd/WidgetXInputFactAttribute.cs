using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>A test that drives the real window with xdotool; skipped without a display or xdotool unless DAWNBELL_REQUIRE_DISPLAY=1.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WidgetXInputFactAttribute : FactAttribute
{
    public WidgetXInputFactAttribute()
    {
        if ((XvfbDisplay.Unavailable ?? WidgetXInput.Unavailable) is { } reason && Environment.GetEnvironmentVariable("DAWNBELL_REQUIRE_DISPLAY") != "1")
        {
            Skip = $"No real input for end-to-end tests: {reason}";
        }
    }
}
