using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dawnbell.Engine;

namespace Dawnbell.Desktop;

/// <summary>
/// Whether the X server says that no pixel of the program's window can be seen (other windows cover all of it), read
/// on a connection of our own: the window library does not tell. X reports it only where no compositing manager
/// redirects the window; under one the window always counts as uncovered. X tells fully covered apart from partly
/// covered, not how much of a partly covered window shows, so only fully covered counts. The same connection hears of
/// the window's exposed areas and of what wakes a sleeping frame loop: keys, the pointer's moves over the window, the
/// focus and the window's size and mapping (X sends these to every client that asks; buttons are another client's).
/// </summary>
internal sealed unsafe partial class XVisibility : IDisposable
{
    private const int Success = 0;
    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int VisibilityFullyObscured = 2;
    private const nint KeyPressMask = 1 << 0;
    private const nint KeyReleaseMask = 1 << 1;
    private const nint EnterWindowMask = 1 << 4;
    private const nint LeaveWindowMask = 1 << 5;
    private const nint PointerMotionMask = 1 << 6;
    private const nint ExposureMask = 1 << 15;
    private const nint VisibilityChangeMask = 1 << 16;
    private const nint StructureNotifyMask = 1 << 17;
    private const nint FocusChangeMask = 1 << 21;
    private const nint EventMask = KeyPressMask | KeyReleaseMask | EnterWindowMask | LeaveWindowMask | PointerMotionMask
        | ExposureMask | VisibilityChangeMask | StructureNotifyMask | FocusChangeMask;

    /// <summary>Levels below the root searched for the window: a window manager's frame may hold it two deep.</summary>
    private const int SearchDepth = 3;

    private readonly nint display;
    private readonly nuint window;
    private bool exposed;

    private XVisibility(nint display, nuint window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>True while the X server said, last time it said anything, that the window is fully covered.</summary>
    public bool FullyObscured { get; private set; }

    /// <summary>
    /// Watches this process's window (found by its _NET_WM_PID) on the display of the environment, or returns null,
    /// logged once, where there is no X server, no libX11 or no such window.
    /// </summary>
    public static XVisibility? Open()
    {
        try
        {
            var display = Xlib.XOpenDisplay(0);
            if (display == 0)
            {
                Log.Info("Window visibility: no X display, a covered window is drawn as an uncovered one");
                return null;
            }

            var started = Stopwatch.GetTimestamp();
            var window = Find(display, (nuint)Environment.ProcessId);
            if (window == 0)
            {
                Xlib.XCloseDisplay(display);
                Log.Info("Window visibility: the window was not found on the X display, a covered window is drawn as an uncovered one");
                return null;
            }

            XSelectInput(display, window, EventMask);
            Xlib.XFlush(display);
            Log.Info($"Window visibility: watching window 0x{window:x} (found in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms)");
            return new XVisibility(display, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Window visibility: {e.Message}; a covered window is drawn as an uncovered one");
            return null;
        }
    }

    /// <summary>The connection's file descriptor: readable when the X server has said something of the window.</summary>
    public int Connection => Xlib.XConnectionNumber(display);

    /// <summary>True when part of the window was exposed since the last call: what it showed there is gone.</summary>
    public bool TakeExposed()
    {
        var was = exposed;
        exposed = false;
        return was;
    }

    /// <summary>
    /// Reads what the X server said since the last call; never waits. True when a frame is needed: <see cref="FullyObscured"/>
    /// changed or part of the window was exposed.
    /// </summary>
    public bool Drain()
    {
        var was = FullyObscured;
        var exposedBefore = exposed;
        Xlib.XEvent e;
        while (Xlib.XPending(display) > 0)
        {
            Xlib.XNextEvent(display, &e);
            var visibility = (XVisibilityEvent*)&e;
            exposed |= e.Type == Expose && visibility->Window == window;

            // Events another client sent are not the server's word.
            if (visibility->Type == VisibilityNotify && visibility->SendEvent == 0 && visibility->Window == window)
            {
                FullyObscured = visibility->State == VisibilityFullyObscured;
            }
        }

        if (FullyObscured == was)
        {
            return exposed && !exposedBefore;
        }

        Log.Info(FullyObscured ? "Window fully covered: not drawn while covered" : "Window uncovered");
        return true;
    }

    public void Dispose() => Xlib.XCloseDisplay(display);

    /// <summary>
    /// The window whose _NET_WM_PID is <paramref name="pid"/>, searched from the top of the stack down (a window just
    /// created and shown is stacked above the others) and into each window before the next; 0 when none is. Windows that
    /// go away meanwhile raise X errors, which are ignored during the search (Xlib's own handler would end the process).
    /// </summary>
    private static nuint Find(nint display, nuint pid)
    {
        var atom = Xlib.XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0)
        {
            return 0;
        }

        var previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreError);
        try
        {
            return Search(display, Xlib.XDefaultRootWindow(display), atom, pid, SearchDepth);
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    private static nuint Search(nint display, nuint parent, nuint atom, nuint pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = (int)count - 1; i >= 0; i--)
            {
                if (PidOf(display, children[i], atom) == pid)
                {
                    return children[i];
                }

                if (depth > 1 && Search(display, children[i], atom, pid, depth - 1) is var found and not 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != null)
            {
                Xlib.XFree(children);
            }
        }
    }

    private static nuint PidOf(nint display, nuint window, nuint atom)
    {
        byte* data = null;
        if (Xlib.XGetWindowProperty(display, window, atom, 0, 1, 0, Xlib.Cardinal, out _, out var format, out var items, out _, &data) != Success)
        {
            return 0;
        }

        // Format 32 comes as C longs.
        var pid = format == 32 && items == 1 && data != null ? *(nuint*)data : 0;
        if (data != null)
        {
            Xlib.XFree(data);
        }

        return pid;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;


    [LibraryImport(Xlib.Library)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);



    [LibraryImport(Xlib.Library)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(Xlib.Library)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Xlib.Library)]
    private static partial nint XSetErrorHandler(nint handler);

    [StructLayout(LayoutKind.Sequential)]
    private struct XVisibilityEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public int State;
    }
}
