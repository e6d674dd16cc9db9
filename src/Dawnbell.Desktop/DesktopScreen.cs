using System.Runtime.InteropServices;

namespace Dawnbell.Desktop;

/// <summary>
/// What the X display says about the screen before the window opens: the work area (the window manager's
/// "_NET_WORKAREA" of the first desktop, else the whole screen) and the resource database (where "Xft.dpi" is).
/// </summary>
internal static partial class DesktopScreen
{
    public readonly record struct Facts(int WorkWidth, int WorkHeight, string? Resources);

    /// <summary>The facts, or null when the display cannot be asked.</summary>
    public static Facts? Read()
    {
        try
        {
            var display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                var screen = XDefaultScreen(display);
                var (width, height) = WorkArea(display) ?? (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
                return new Facts(width, height, Marshal.PtrToStringUTF8(XResourceManagerString(display)));
            }
            finally
            {
                _ = Xlib.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe (int, int)? WorkArea(IntPtr display)
    {
        var atom = Xlib.XInternAtom(display, "_NET_WORKAREA", onlyIfExists: 1);
        if (atom == 0)
        {
            return null;
        }

        byte* data = null;
        var status = Xlib.XGetWindowProperty(display, Xlib.XDefaultRootWindow(display), atom, 0, 4, 0, Xlib.Cardinal, out _, out var format, out var items, out _, &data);
        try
        {
            // Format-32 properties come as C longs: x, y, width, height.
            return status == 0 && format == 32 && items >= 4 && data != null
                ? ((int)((long*)data)[2], (int)((long*)data)[3])
                : null;
        }
        finally
        {
            if (data != null)
            {
                _ = Xlib.XFree(data);
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XResourceManagerString(IntPtr display);
}
