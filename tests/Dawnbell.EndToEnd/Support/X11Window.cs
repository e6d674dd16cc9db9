/*
 * Acts on windows from outside the program under test, through Xlib and a fresh connection per
 * call. One path posts a polite close message to each window with the given title; the other
 * copies the server's pixels of a single window into a Skia bitmap. Both get their window ids from
 * XTopLevelWindows using the connection they opened, and close it in a finally block. The private
 * structs mirror native memory layouts, so their field order and sizes must stay in step with Xlib
 * on 64-bit.
 */
using System.Runtime.InteropServices;
using Dawnbell.Testing;
using SkiaSharp;

namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// A top-level window of the test display, reached the way a window manager or the desktop would: its close button (a
/// WM_DELETE_WINDOW message) and the pixels the X server shows for it.
/// </summary>
internal static class X11Window
{
    private const int ClientMessage = 33;
    /// <summary>
    /// Asks for whole pixel values side by side, rather than one bitmap per colour plane, which is
    /// what lets the copy loop index by pixel.
    /// </summary>
    private const int ZPixmap = 2;

    /// <summary>Sends the close request to every top-level window named <paramref name="title"/>; the number reached.</summary>
    public static int RequestClose(string display, string title)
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
            foreach (var window in XTopLevelWindows.Named(d, title))
            {
                // The close request is a WM_PROTOCOLS message whose first payload long is the
                // WM_DELETE_WINDOW atom; format 32 makes Xlib treat the payload as longs.
                var e = new XClientMessageEvent { type = ClientMessage, window = window, message_type = protocols, format = 32, l0 = (long)delete };
                XSendEvent(d, window, false, 0, ref e);
                // Counts messages sent, not windows closed: the program may take its time or
                // ignore the request.
                reached++;
            }

            XFlush(d);
            return reached;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>What the X server shows of the one top-level window named <paramref name="title"/> (not what the program would draw anew).</summary>
    public static SKBitmap Capture(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open display {display}");
        }

        try
        {
            // Fails the test when no window or more than one carries the title, so a capture can't
            // silently come from the wrong one.
            var window = Assert.Single(XTopLevelWindows.Named(d, title));
            XGetWindowAttributes(d, window, out var attributes);
            // The rectangle must lie inside the window, hence the size read just before. The
            // all-ones plane mask keeps every bit of each pixel.
            var image = XGetImage(d, window, 0, 0, (uint)attributes.width, (uint)attributes.height, ~(nuint)0, ZPixmap);
            Assert.True(image != IntPtr.Zero, "XGetImage gave nothing");
            try
            {
                var info = Marshal.PtrToStructure<XImage>(image);
                // The row buffer and the indexing below assume four bytes per pixel, so any other
                // layout stops here.
                Assert.Equal(32, info.bits_per_pixel);
                // Ownership passes to the caller, who disposes it. It is opaque because the fourth
                // byte of each pixel is not read.
                var bitmap = new SKBitmap(info.width, info.height, SKColorType.Bgra8888, SKAlphaType.Opaque);
                var row = new byte[info.width * 4];
                for (var y = 0; y < info.height; y++)
                {
                    // Rows are stepped by the image's own stride, which may include padding, while
                    // only the visible width is copied. With a stride of 2560, row 2 starts at
                    // byte 5120.
                    Marshal.Copy(info.data + (y * info.bytes_per_line), row, 0, row.Length);
                    for (var x = 0; x < info.width; x++)
                    {
                        // Bytes run blue, green, red, unused. For x = 1 the pixel starts at byte
                        // 4, so red is byte 6, green 5 and blue 4.
                        bitmap.SetPixel(x, y, new SKColor(row[(x * 4) + 2], row[(x * 4) + 1], row[x * 4]));
                    }
                }

                return bitmap;
            }
            finally
            {
                // Frees the pixel data along with the XImage, so the rows have to be copied before
                // this point.
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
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
        /// These twelve longs bring the struct to the 192 bytes of a 64-bit XEvent; without them
        /// XSendEvent would read past its end.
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
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref XClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    // The leading fields of XImage, as far as the pixels are concerned.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        /// <summary>
        /// Marshalling copies just these leading fields out of native memory, so later XImage
        /// members can be left out, but nothing before the last one needed may be dropped or
        /// reordered.
        /// </summary>
        public int width;
        public int height;
        public int xoffset;
        public int format;
        public IntPtr data;
        public int byte_order;
        public int bitmap_unit;
        public int bitmap_bit_order;
        public int bitmap_pad;
        public int depth;
        public int bytes_per_line;
        public int bits_per_pixel;
    }

    // Laid out as XWindowAttributes; only the size is read.
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        /// <summary>
        /// Unlike XImage, this struct is filled by Xlib, which writes all of it: 136 bytes on
        /// 64-bit. Removing the unread fields would let that write run past the managed struct.
        /// </summary>
        public int x;
        public int y;
        public int width;
        public int height;
        public int border_width;
        public int depth;
        public IntPtr visual;
        public nuint root;
        public int c_class;
        public int bit_gravity;
        public int win_gravity;
        public int backing_store;
        public nuint backing_planes;
        public nuint backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed;
        public int map_state;
        public long all_event_masks;
        public long your_event_mask;
        public long do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }
}
