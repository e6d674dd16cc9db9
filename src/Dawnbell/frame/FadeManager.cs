using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Frame;

/// <summary>
/// Fades the screen to black and loads the next one, or fades a new screen in from black.
/// The overlay belongs to the screen that built it; the flags and <see cref="alpha"/> live for the process.
/// </summary>
public static class FadeManager
{
    /// <summary>Seconds for a full fade.</summary>
    public const float fadeTime = 1.3f;

    public const int SortingOrder = 100;

    public static Node? fadeCanvas { get; private set; }

    public static Image? fadeImage { get; private set; }

    public static float alpha { get; internal set; }

    public static bool isFadeIn { get; private set; }

    public static bool isFadeOut { get; private set; }

    public static string nextScene { get; private set; } = string.Empty;

    public static void FadeOut(string sceneName)
    {
        var image = EnsureOverlay();
        nextScene = sceneName;
        image.Color = Color.Clear;
        fadeCanvas!.SetActive(true);
        isFadeOut = true;
    }

    public static void FadeIn()
    {
        var image = EnsureOverlay();
        image.Color = Color.Black;
        isFadeIn = true;
    }

    /// <summary>Forgets all fade state (a new program run in the same process).</summary>
    internal static void Reset()
    {
        fadeCanvas = null;
        fadeImage = null;
        alpha = 0;
        isFadeIn = false;
        isFadeOut = false;
        nextScene = string.Empty;
    }

    internal static void Tick(World world, float deltaTime)
    {
        var wasFading = isFadeIn || isFadeOut;
        if (isFadeIn)
        {
            alpha -= deltaTime / fadeTime;
            if (alpha <= 0)
            {
                isFadeIn = false;
                alpha = 0;

                // A fade-out that waited for this fade-in runs on the same overlay.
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
                world.Scenes.LoadScene(nextScene);
            }
        }

        if (wasFading)
        {
            world.RequestFrames();
            if (fadeImage is { IsDestroyed: false })
            {
                fadeImage.Color = Color.Black.WithAlpha(alpha);
            }
        }
    }

    private static Image EnsureOverlay()
    {
        var world = World.Current;
        if (fadeCanvas is { IsDestroyed: false } && fadeCanvas.World == world && fadeImage is not null)
        {
            return fadeImage;
        }

        var canvas = world.CreateNode("CanvasFade");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.Size = Vector2.Zero;
        canvas.AddComponent<Overlay>().SortingOrder = SortingOrder;
        canvas.AddComponent<FadeDriver>();
        var imageNode = canvas.AddChild("ImageFade");
        imageNode.Size = new Vector2(9999, 9999);
        fadeImage = imageNode.AddComponent<Image>();
        fadeImage.Color = Color.Black.WithAlpha(alpha);
        fadeCanvas = canvas;
        return fadeImage;
    }

    /// <summary>Runs the fade step every frame while this screen's overlay exists.</summary>
    private sealed class FadeDriver : Component
    {
        protected internal override void Update() => Tick(World, Time.DeltaTime);
    }
}
