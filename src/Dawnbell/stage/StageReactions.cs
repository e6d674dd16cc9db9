using Dawnbell.Engine;

namespace Dawnbell.Stage;

/// <summary>
/// What the stage does with gestures until a model's behaviour takes them over: logs each one (and keeps it for
/// inspectors) and answers taps and flicks with the character's matching motion group, narrowed to the hit area
/// ("Tap@Head") where the character has one.
/// </summary>
public static class StageReactions
{
    public static void Subscribe(PuppixStage stage, Gesture gesture)
    {
        gesture.onTap += hit => React(stage, "tap", hit, "Tap");
        gesture.onFlick += (hit, direction) => React(stage, $"flick {direction}", hit, direction == Gesture.Direction.None ? "Flick" : "Flick" + direction);
        gesture.onStroke += hit => React(stage, "stroke", hit, "Flick3");
        gesture.onTwoFingersBegin += () => Note(stage, "two fingers begin");
        gesture.onPinchInOut += amount => stage.LastGesture = amount > 0 ? "pinch out" : "pinch in";
        gesture.onTwoFingersSwipe += _ => stage.LastGesture = "two fingers swipe";
        gesture.onTwoFingersEnd += () => Note(stage, $"two fingers end after {stage.LastGesture}");
    }

    private static void React(PuppixStage stage, string what, string? drawable, string group)
    {
        var area = stage.HitAreaName(drawable);
        Note(stage, $"{what} {area ?? drawable ?? "nothing"}");
        if (stage.Character is not { } character)
        {
            return;
        }

        if ((area is null || character.PlayGroup($"{group}@{area}") is null) && character.PlayGroup(group) is null && drawable is not null)
        {
            Log.Info($"Gesture: the character has no \"{group}\" motion");
        }
    }

    private static void Note(PuppixStage stage, string text)
    {
        stage.LastGesture = text;
        Log.Info($"Gesture: {text}");
    }
}
