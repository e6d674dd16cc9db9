using System.Numerics;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Stage;

/// <summary>
/// Frames the character with two fingers: spreading or closing them changes the stage camera's orthographic size,
/// moving both pans it; the view is saved after every change and restored when a screen with the character opens.
/// On the desktop the wheel zooms in steps about the pointer. Sizes are clamped to "MIN_ORTHO_SIZE".."MAX_ORTHO_SIZE"
/// and the camera to bounds that follow the screen's proportions.
/// </summary>
public sealed class ZoomDrag(PuppixStage stage, IKeyValueStore store, Vector2 screenSize)
{
    /// <summary>Size factor of one wheel step (a wheel step away from the user zooms in).</summary>
    public const float WheelStepFactor = 0.9f;

    /// <summary>Above this width-to-height ratio the screen counts as a tablet or landscape one.</summary>
    public const float WideAspect = 0.7f;

    private float multiplier = -1;
    private float oSize;
    private float distanceBetween2Fingers = -1;
    private Vector3 lastFrameTouchPosition;

    public StageCamera Camera => stage.Camera;

    public static float MinOrthoSize(IKeyValueStore store) => SaveKeys.MinOrthoSize.Get(store);

    public static float MaxOrthoSize(IKeyValueStore store) => SaveKeys.MaxOrthoSize.Get(store);

    /// <summary>The stage camera's size; setting it clamps to the stored limits.</summary>
    public float orthoSize
    {
        get => Camera.OrthographicSize;
        set => Camera.OrthographicSize = ClampSize(value, MinOrthoSize(store), MaxOrthoSize(store));
    }

    /// <summary>The stage camera's position; setting it clamps to the screen's bounds at the current size.</summary>
    public Vector3 camPos
    {
        get => Camera.Position;
        set => Camera.Position = ClampPosition(value, screenSize.X / screenSize.Y, orthoSize);
    }

    /// <summary>The minimum when the value is below it, else the maximum when above it, else the value.</summary>
    public static float ClampSize(float value, float min, float max) =>
        !float.IsFinite(value) ? Math.Clamp(1, min, max) : min > value ? min : max < value ? max : value;

    /// <summary>Keeps the camera where the character stays in view; z is always 0.</summary>
    public static Vector3 ClampPosition(Vector3 position, float aspect, float size)
    {
        float maxX, minY, maxY;
        if (aspect > WideAspect)
        {
            maxX = aspect * aspect * size;
            minY = -0.75f;
            maxY = 0.65f;
        }
        else
        {
            maxX = aspect * size;
            minY = -0.35f - size;
            maxY = size + 0.35f;
        }

        return new Vector3(Math.Clamp(position.X, -maxX, maxX), Math.Clamp(position.Y, minY, maxY), 0);
    }

    /// <summary>The first-run zoom maximum: 1, 1.1 with a notch or cut-out, 1.4 on a wide screen over 1920 pixels.</summary>
    public static float FirstRunMaxOrthoSize(Vector2 screen, bool safeAreaShorter)
    {
        var max = safeAreaShorter ? 1.1f : 1f;
        return screen.X / 1920 > 1 && screen.Y / screen.X < 1.35f ? 1.4f : max;
    }

    public void SaveData() => SaveKeys.PuppixModelSaveInformation.Set(store, new StageView(camPos, orthoSize).ToJson());

    public StageView LoadData() => StageView.Parse(SaveKeys.PuppixModelSaveInformation.Get(store));

    /// <summary>Applies the saved view, brought within the limits (a stored view cannot frame her out of sight).</summary>
    public void RepositionPuppixModel()
    {
        var v = LoadData();
        orthoSize = v.Size;
        camPos = v.Position;
    }

    /// <summary>
    /// The two-finger step of a frame, with the touches in screen units (y down): 0 or 1 touches end a pinch, exactly
    /// two pan and zoom, more change nothing.
    /// </summary>
    public void TwoFingerStep(IReadOnlyList<Vector2> touches)
    {
        if (!stage.isAbleToZoom || !stage.isAbleToMovePuppixModel)
        {
            return;
        }

        if (touches.Count <= 1)
        {
            multiplier = -1;
            distanceBetween2Fingers = -1;
            stage.isMultiTouching = false;
            return;
        }

        if (touches.Count > 2)
        {
            return;
        }

        stage.isMultiTouching = true;
        var m = Midpoint(touches[0], touches[1]);
        var distance = Vector2.Distance(touches[0], touches[1]);
        Vector3 pan;
        if (distanceBetween2Fingers < 0)
        {
            multiplier = 1;
            oSize = orthoSize;
            distanceBetween2Fingers = distance;
            lastFrameTouchPosition = m;
            pan = Vector3.Zero;
        }
        else
        {
            // Fingers that start or meet at one point (both mouse buttons) give no scale.
            multiplier = distanceBetween2Fingers > 0 && distance > 0 ? distanceBetween2Fingers / distance : 1;
            pan = lastFrameTouchPosition - m;
        }

        orthoSize = oSize * multiplier;
        camPos += pan;
        lastFrameTouchPosition = m;
        SaveData();
    }

    /// <summary>Zooms by wheel steps (positive toward the user's screen zooms in) keeping the world point under <paramref name="at"/> in place.</summary>
    public void WheelStep(float steps, Vector2 at)
    {
        if (!stage.isAbleToZoom || !stage.isAbleToMovePuppixModel || steps == 0 || !float.IsFinite(steps))
        {
            return;
        }

        var before = ScreenToWorld(at);
        orthoSize *= MathF.Pow(WheelStepFactor, steps);
        var after = ScreenToWorld(at);
        camPos += before - after;
        SaveData();
    }

    /// <summary>A screen point in world units relative to the camera's centre.</summary>
    private Vector3 Offset(Vector2 point) => new(
        (point.X - (screenSize.X / 2)) / (screenSize.X / 2) * orthoSize * screenSize.X / screenSize.Y,
        -(point.Y - (screenSize.Y / 2)) / (screenSize.Y / 2) * orthoSize,
        0);

    private Vector3 Midpoint(Vector2 t1, Vector2 t2) => (Offset(t1) + Offset(t2)) / 2;

    private Vector3 ScreenToWorld(Vector2 point) => camPos + Offset(point);
}
