using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>What the program's host (a desktop window, or the headless host of the tests) provides to the logic.</summary>
public interface IHost
{
    ITextureSource Textures { get; }

    /// <summary>Installed system memory in megabytes.</summary>
    long SystemMemoryMegabytes { get; }

    /// <summary>Window size in pixels.</summary>
    Vector2 WindowSize { get; }

    bool WindowVisible { get; }

    /// <summary>True while the window's picture is drawn: visible, and not fully covered by other windows (unless an alarm rings).</summary>
    bool WindowDrawn => WindowVisible;

    /// <summary>Where the window's top-left corner is on the screen, in pixels.</summary>
    Vector2 WindowPosition { get; }
    /// <summary>True while the window has the input focus (false while another program's window has it).</summary>
    bool WindowFocused { get; }

    /// <summary>Maps a rectangle on the reference canvas to window pixels.</summary>
    RectF CanvasToWindow(RectF rect);

    /// <summary>
    /// Writes a PNG of the window; false when it could not. <paramref name="moving"/>: the picture as a frame in which
    /// the character moves draws it (cheaper under a software rasteriser), else the full picture.
    /// </summary>
    bool SaveScreenshot(string path, bool moving = false);

    void SetWindowVisible(bool visible);

    /// <summary>Shows the window and raises it above the others.</summary>
    void BringToFront();

    /// <summary>Ends the frame loop after this frame.</summary>
    void Quit();
}
