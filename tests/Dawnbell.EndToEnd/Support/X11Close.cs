/*
 * Opens a short-lived Xlib connection, walks the root window's direct children for those whose
 * name equals the title, and posts each one a WM_PROTOCOLS client message carrying the
 * WM_DELETE_WINDOW atom. The owning program decides how to react, so callers learn how many
 * windows were messaged, not whether any closed. Atoms and window ids are used on the same
 * connection, which is closed on every path once opened.
 */
using System.Runtime.InteropServices;

namespace Dawnbell.EndToEnd.Support;

/// <summary>Clicks a window's close button the way a window manager does: a WM_DELETE_WINDOW message.</summary>
internal static class X11Close
{
    /// <summary>
    /// The event type code that X11 assigns to ClientMessage.
    /// </summary>
    private const int ClientMessage = 33;

    /// <summary>Sends the close request to every top-level window named <paramref name="title"/>; the number reached.</summary>
    public static int Request(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open display {display}");
        }

        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            var reached = 0;
            foreach (var window in Named(d, title))
            {
                // Format 32 tells Xlib to read the payload as longs. The first long names the
                // protocol; the second is the timestamp, and its zero means CurrentTime.
                var e = new XClientMessageEvent { type = ClientMessage, window = window, message_type = protocols, format = 32, l0 = (long)delete };
                // With an empty event mask the server delivers the event to the client that
                // created the window, whatever events that client selected.
                XSendEvent(d, window, false, 0, ref e);
                reached++;
            }

            // XSendEvent only queues the request in Xlib's output buffer; flushing hands it to the
            // server.
            XFlush(d);
            return reached;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static List<nuint> Named(IntPtr d, string title)
    {
        var found = new List<nuint>();
        XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out var count);
        for (var i = 0; i < count; i++)
        {
            // Window ids are C unsigned longs, so the stride is the native word: on 64-bit, entry
            // 3 lies at byte 24.
            var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            // XFetchName returns zero for a window without a WM_NAME, which is then passed over.
            // The comparison is exact and case-sensitive.
            if (XFetchName(d, window, out var name) != 0 && name != IntPtr.Zero)
            {
                if (Marshal.PtrToStringUTF8(name) == title)
                {
                    found.Add(window);
                }

                XFree(name);
            }
        }

        // The child list is allocated by Xlib and is null when the root has no children.
        if (children != IntPtr.Zero)
        {
            XFree(children);
        }

        return found;
    }

    // Laid out as XEvent (24 longs on 64-bit), which XSendEvent reads whole.
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window;
        public nuint message_type;
        public int format;
        public long l0;
        public long l1;
        public long l2;
        public long l3;
        public long l4;
        /// <summary>
        /// Padding up to the full event size: seven header slots, five payload longs and these
        /// twelve make 24 longs, or 192 bytes on 64-bit.
        /// </summary>
        public long pad0;
        public long pad1;
        public long pad2;
        public long pad3;
        public long pad4;
        public long pad5;
        public long pad6;
        public long pad7;
        public long pad8;
        public long pad9;
        public long pad10;
        public long pad11;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref XClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
