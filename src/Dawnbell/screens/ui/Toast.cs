using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A short confirmation near the bottom of the window ("Alarm set for Mon 07:00"): it shows for
/// <see cref="ShowSeconds"/>, then fades out over <see cref="FadeSeconds"/>. It lives on the persistent root above the
/// screen fades, so a confirmation given as a screen closes stays readable on the next; a new one replaces it. It
/// takes no touches.
/// </summary>
public sealed class Toast : Component
{
    public const string ObjectName = "Toast";
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.5f;
    public const int SortingOrder = FadeManager.SortingOrder + 10;

    /// <summary>Canvas units from the bottom edge to the toast's bottom, above the home screen's button bar.</summary>
    public const float BottomMargin = 330;

    private CanvasGroup group = null!;
    private Label label = null!;
    private double shownAt;

    /// <summary>The confirmation shown, or empty once it has faded.</summary>
    public string Text => Node.ActiveSelf ? label.Text : string.Empty;

    /// <summary>Shows <paramref name="text"/> as the world's confirmation, building the toast the first time.</summary>
    public static Toast Show(World world, string text)
    {
        var toast = world.PersistentRoot.Find(ObjectName)?.GetComponent<Toast>() ?? Build(world);
        toast.label.Text = text;
        toast.label.FontSize = Theme.SizeFor(Theme.TextBody, text);
        toast.shownAt = world.Time.UnscaledTime;
        toast.group.Alpha = 1;
        toast.Node.SetActive(true);
        world.RequestFrames();
        Log.Info($"Toast - {text}");
        return toast;
    }

    protected internal override void Update()
    {
        var shown = World.Time.UnscaledTime - shownAt;
        if (shown < ShowSeconds)
        {
            return;
        }

        group.Alpha = (float)Math.Clamp(1 - ((shown - ShowSeconds) / FadeSeconds), 0, 1);
        if (group.Alpha <= 0)
        {
            Node.SetActive(false);
        }

        World.RequestFrames();
    }

    private static Toast Build(World world)
    {
        var root = world.PersistentRoot.AddChild(ObjectName);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.Size = Vector2.Zero;
        root.AddComponent<Overlay>().SortingOrder = SortingOrder;
        var toast = root.AddComponent<Toast>();
        toast.group = root.AddComponent<CanvasGroup>();
        toast.group.BlocksRaycasts = false;
        var pill = UiKit.Place(root, "Pill", new Vector2(0, -BottomMargin), new Vector2(920, 120));
        pill.AnchorMin = pill.AnchorMax = new Vector2(0.5f, 1);
        pill.Pivot = new Vector2(0.5f, 1);
        pill.AddComponent<Shadow>().CornerRadius = 60;
        var image = pill.AddComponent<Image>();
        image.Color = Theme.TextPrimary.WithAlpha(0.92f);
        image.CornerRadius = 60;
        image.RaycastTarget = false;
        toast.label = UiKit.Text(UiKit.Fill(pill, "Content", 24), "Text", string.Empty, Theme.TextBody, Color.White);
        toast.label.ShrinkToFit = true;
        return toast;
    }
}
