using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>
/// Fades the screen to black and loads the next one, or fades a new screen in from black. The overlay belongs to the
/// screen that built it; the flags and <see cref="alpha"/> belong to the world's screen flow, which runs the fade
/// every frame (<c>World.FadeManager</c>). A fade-out asked for while a fade-in runs begins when the fade-in ends.
/// The overlay catches pointers only while the old screen fades out: the new screen takes clicks as it fades in.
/// </summary>
public sealed class FadeManager
{
    /// <summary>Seconds for a full fade.</summary>
    public const float fadeTime = 1.3f;

    public const int SortingOrder = 100;

    private readonly ScreenStack screens;

    internal FadeManager(ScreenStack screens) => this.screens = screens;

    public Node? fadeCanvas { get; private set; }

    public Image? fadeImage { get; private set; }

    public float alpha { get; internal set; }

    public bool isFadeIn { get; private set; }

    public bool isFadeOut { get; private set; }

    public string nextScene { get; private set; } = string.Empty;

    /// <summary>What <see cref="nextScene"/> is opened with (the ringing screen's alarm).</summary>
    public object? NextArgument { get; private set; }

    public void FadeOut(string sceneName, object? argument = null)
    {
        if (!screens.MayLeaveFor(sceneName))
        {
            return;
        }

        var image = EnsureOverlay();
        nextScene = sceneName;
        NextArgument = argument;
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        fadeCanvas!.SetActive(true);
        isFadeOut = true;
        screens.World.RequestFrames();
    }

    public void FadeIn()
    {
        var image = EnsureOverlay();
        image.Color = Color.Black;
        image.RaycastTarget = false;
        isFadeIn = true;
        screens.World.RequestFrames();
    }

    internal void Tick(float deltaTime)
    {
        var wasFading = isFadeIn || isFadeOut;
        if (isFadeIn)
        {
            alpha -= deltaTime / fadeTime;
            if (alpha <= 0)
            {
                isFadeIn = false;
                alpha = 0;

                // A fade-out that waited for this fade-in keeps the overlay and begins on the next frame.
                if (!isFadeOut)
                {
                    fadeCanvas?.SetActive(false);
                }
            }
        }
        else if (isFadeOut)
        {
            alpha += deltaTime / fadeTime;
            if (alpha >= 1)
            {
                isFadeOut = false;
                alpha = 1;
                var argument = NextArgument;
                NextArgument = null;
                screens.World.Scenes.LoadScene(nextScene, argument);
            }
        }

        if (wasFading)
        {
            screens.World.RequestFrames();
            if (fadeImage is { IsDestroyed: false })
            {
                fadeImage.Color = Color.Black.WithAlpha(alpha);
            }
        }
    }

    private Image EnsureOverlay()
    {
        if (fadeCanvas is { IsDestroyed: false } && fadeImage is not null)
        {
            return fadeImage;
        }

        var canvas = screens.World.CreateNode("CanvasFade");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.Size = Vector2.Zero;
        canvas.AddComponent<Overlay>().SortingOrder = SortingOrder;
        var imageNode = canvas.AddChild("ImageFade");
        imageNode.Size = new Vector2(9999, 9999);
        fadeImage = imageNode.AddComponent<Image>();
        fadeImage.Color = Color.Black.WithAlpha(alpha);
        fadeCanvas = canvas;
        return fadeImage;
    }
}
