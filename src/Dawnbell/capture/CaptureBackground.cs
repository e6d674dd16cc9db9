using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Stage;

namespace Dawnbell.Capture;

/// <summary>The picture behind the character on the live-wallpaper screen: the one picked for the take, else the built-in one, covering the canvas upright.</summary>
public sealed class CaptureBackground : Component, IDrawable
{
    private TextureHandle? fallback;

    /// <summary>The picked picture, or null for the built-in one.</summary>
    public TextureHandle? Picture { get; set; }

    /// <summary>The picked picture's orientation code.</summary>
    public int Orientation { get; set; } = 1;

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = World.CanvasRect;
        // A picked picture decodes in the background; the built-in one stands in until it is ready (or if it fails).
        var picked = Picture is { } p && World.Host.Textures.StateOf(p) == TextureState.Ready ? p : null;
        var picture = picked ?? fallback;
        if (picture is null)
        {
            canvas.FillRect(rect, Screens.Theme.Dusk.WithAlpha(alpha));
            return;
        }

        var fit = BackgroundScaler.Adjust(new System.Numerics.Vector2(rect.Width, rect.Height), new System.Numerics.Vector2(picture.Width, picture.Height), picked is null ? 1 : Orientation);
        canvas.PushClip(rect);
        canvas.DrawImageTurned(picture, rect.Center, fit.Size, fit.QuarterTurnsClockwise, fit.FlipX, fit.FlipY, Color.White.WithAlpha(alpha));
        canvas.PopClip();
    }

    protected override void Awake() => fallback = World.Host.Textures.LoadAsset(ScreenKit.BackgroundAsset);
}
