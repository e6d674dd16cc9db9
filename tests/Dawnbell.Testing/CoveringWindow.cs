using System.Runtime.InteropServices;

namespace Dawnbell.Testing;

/// <summary>
/// A plain magenta window of the test's own, mapped above the others on an X display without a window manager, as
/// another program's window would cover the one under test: over all of a named top-level window, or all of it but a
/// strip along its right edge. It ignores any window manager (override-redirect), so it lands where it is put.
/// </summary>
public sealed class CoveringWindow : IDisposable
{
    /// <summary>Its colour, which no screen of the program shows over large areas.</summary>
    public static readonly (byte R, byte G, byte B) Colour = (255, 0, 255);

    /// <summary>How far it reaches beyond the covered window on each side it covers.</summary>
    private const int Margin = 8;

    private const nuint OverrideRedirectAttribute = 1 << 9;

    private readonly IntPtr display;
    private readonly nuint window;

    private CoveringWindow(IntPtr display, nuint window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>Covers the one top-level window named <paramref name="title"/>, leaving <paramref name="uncoveredRight"/> pixels at its right edge showing.</summary>
    public static CoveringWindow Over(string displayName, string title, int uncoveredRight = 0)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open display {displayName}");
        }

        var named = XTopLevelWindows.Named(display, title);
        if (named.Count != 1 || XGetGeometry(display, named[0], out var root, out var x, out var y, out var width, out var height, out _, out _) == 0)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException($"{named.Count} windows named {title} on {displayName}, expected one");
        }

        var coverWidth = uncoveredRight > 0 ? (int)width + Margin - uncoveredRight : (int)width + (2 * Margin);
        var colour = ((nuint)Colour.R << 16) | ((nuint)Colour.G << 8) | Colour.B;
        var window = XCreateSimpleWindow(display, root, x - Margin, y - Margin, (uint)coverWidth, height + (2 * Margin), 0, 0, colour);
        var attributes = new XSetWindowAttributes { OverrideRedirect = 1 };
        XChangeWindowAttributes(display, window, OverrideRedirectAttribute, ref attributes);
        XMapRaised(display, window);
        XSync(display, 0);
        return new CoveringWindow(display, window);
    }

    /// <summary>Takes the window away: what it covered shows again.</summary>
    public void Dispose()
    {
        XDestroyWindow(display, window);
        XSync(display, 0);
        XCloseDisplay(display);
    }

    [DllImport(XTopLevelWindows.Library)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(XTopLevelWindows.Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(XTopLevelWindows.Library)]
    private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport(XTopLevelWindows.Library)]
    private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [DllImport(XTopLevelWindows.Library)]
    private static extern int XChangeWindowAttributes(IntPtr display, nuint window, nuint mask, ref XSetWindowAttributes attributes);

    [DllImport(XTopLevelWindows.Library)]
    private static extern int XMapRaised(IntPtr display, nuint window);

    [DllImport(XTopLevelWindows.Library)]
    private static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport(XTopLevelWindows.Library)]
    private static extern int XSync(IntPtr display, int discard);

    // Laid out as XSetWindowAttributes; only override_redirect is set.
    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint BackgroundPixmap;
        public nuint BackgroundPixel;
        public nuint BorderPixmap;
        public nuint BorderPixel;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public nuint BackingPlanes;
        public nuint BackingPixel;
        public int SaveUnder;
        public nint EventMask;
        public nint DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap;
        public nuint Cursor;
    }
}
