using Dawnbell.Engine;

namespace Dawnbell.Stage;

/// <summary>
/// Hands the stage's gestures to the character's behaviour (<see cref="Models.BriselModel"/>), logging each one and keeping it
/// for inspectors ("tap Head", "flick Right", ...). One gesture moves one thing: where the stage camera frames the view,
/// two-finger moves and pinches move the camera only, and the character keeps her own place and scale (a pinch still
/// plays her pinch motion).
/// </summary>
public static class StageReactions
{
    /// <param name="stage">The world's stage, whose character answers.</param>
    /// <param name="gesture">The screen's gesture recogniser.</param>
    /// <param name="framedByCamera">True when the screen's camera frames the view (zoom and pan).</param>
    public static void Subscribe(PuppixStage stage, Gesture gesture, bool framedByCamera)
    {
        gesture.onTap += hit =>
        {
            Note(stage, "tap", hit);
            stage.Brisel?.OnTap(hit);
        };
        gesture.onFlick += (hit, direction) =>
        {
            Note(stage, $"flick {direction}", hit);
            stage.Brisel?.OnFlick(hit, direction);
        };
        gesture.onStroke += hit =>
        {
            Note(stage, "stroke", hit);
            stage.Brisel?.OnStroke(hit);
        };
        gesture.onTwoFingersBegin += () =>
        {
            Note(stage, "two fingers begin");
            stage.Brisel?.OnTwoFingersBegin();
        };
        gesture.onPinchInOut += amount =>
        {
            stage.LastGesture = amount > 0 ? "pinch out" : "pinch in";
            stage.Brisel?.OnPinchInOut(amount, resize: !framedByCamera);
        };
        gesture.onTwoFingersSwipe += distance =>
        {
            stage.LastGesture = "two fingers swipe";
            if (!framedByCamera)
            {
                stage.Brisel?.OnTwoFingersSwipe(distance);
            }
        };
        gesture.onTwoFingersEnd += () =>
        {
            Note(stage, $"two fingers end after {stage.LastGesture}");
            stage.StorePositionAndScale();
        };
    }

    private static void Note(PuppixStage stage, string what, string? drawable)
    {
        var area = stage.HitAreaName(drawable);
        Note(stage, $"{what} {area ?? drawable ?? "nothing"}");
    }

    private static void Note(PuppixStage stage, string text)
    {
        stage.LastGesture = text;
        Log.Info($"Gesture: {text}");
    }
}
