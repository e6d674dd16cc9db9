using System.Runtime.InteropServices;

namespace Dawnbell.Testing;

/// <summary>The top-level windows of an X display without a window manager (the root's children), found by title.</summary>
public static class XTopLevelWindows
{
    public const string Library = "libX11.so.6";

    /// <summary>The root's children named <paramref name="title"/> on an open display, bottom first.</summary>
    public static List<nuint> Named(IntPtr display, string title)
    {
        var found = new List<nuint>();
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        for (var i = 0; i < count; i++)
        {
            var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
            {
                if (Marshal.PtrToStringUTF8(name) == title)
                {
                    found.Add(window);
                }

                XFree(name);
            }
        }

        if (children != IntPtr.Zero)
        {
            XFree(children);
        }

        return found;
    }

    [DllImport(Library)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(Library)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(Library)]
    private static extern int XFree(IntPtr data);
}
