using System.Runtime.InteropServices;
using Dawnbell.Engine;

namespace Dawnbell.Desktop;

/// <summary>Keeps the screen saver and screen blanking away while asked to (an alarm is ringing), by resetting the X server's idle timer.</summary>
internal sealed partial class ScreenSaverInhibitor : IDisposable
{
    private const double ResetEverySeconds = 20;
    private const int ScreenSaverReset = 0;

    private IntPtr display;
    private bool opened;
    private double lastReset = double.NegativeInfinity;

    /// <summary>Call once a frame; <paramref name="inhibit"/> says whether the screen must stay on. The X connection is made the first time it must.</summary>
    public void Tick(bool inhibit, double now)
    {
        if (!inhibit || now - lastReset < ResetEverySeconds || Display() == IntPtr.Zero)
        {
            return;
        }

        lastReset = now;
        XForceScreenSaver(display, ScreenSaverReset);
        Xlib.XFlush(display);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            Xlib.XCloseDisplay(display);
        }
    }

    private IntPtr Display()
    {
        if (!opened)
        {
            opened = true;
            try
            {
                display = Xlib.XOpenDisplay(IntPtr.Zero);
            }
            catch (DllNotFoundException)
            {
                Log.Warning("ScreenSaverInhibitor: libX11 not found; the screen saver cannot be held off");
            }
        }

        return display;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XForceScreenSaver(IntPtr display, int mode);
}
