using System.Runtime.InteropServices;
using Dawnbell.Engine;

namespace Dawnbell.Desktop;

/// <summary>
/// The X server's raw mouse-button edges (XInput 2), read on a connection of our own to the display the window is on.
/// They come whichever window the pointer is over and however quickly a press is released; <see cref="MissedClicks"/>
/// decides which of them the window library lost. Raw edges carry the physical button, so they are turned into the
/// buttons the window sees through the display's pointer mapping (a left-handed mouse swaps 1 and 3).
/// </summary>
internal sealed unsafe partial class XRawButtons : IDisposable
{
    private const string Xi = "libXi.so.6";
    private const int Success = 0;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] mapping = new byte[256];
    private int mapped;

    private XRawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadMapping();
    }

    /// <summary>
    /// Listens on the display of the environment (the one the window library opened), or returns null, logged once,
    /// where there is no X server, no XInput 2 or no libXi.
    /// </summary>
    public static XRawButtons? Open()
    {
        try
        {
            var display = Xlib.XOpenDisplay(0);
            if (display == 0)
            {
                Log.Info("Raw mouse buttons: no X display, quick clicks may be lost");
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != Success || major < 2)
            {
                Xlib.XCloseDisplay(display);
                Log.Info("Raw mouse buttons: the X server lacks XInput 2, quick clicks may be lost");
                return null;
            }

            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XIRawButtonPress - 8);
            bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, Xlib.XDefaultRootWindow(display), &mask, 1);
            Xlib.XFlush(display);
            return new XRawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Raw mouse buttons: {e.Message}; quick clicks may be lost");
            return null;
        }
    }

    /// <summary>Adds the edges that arrived since the last call, oldest first; never waits.</summary>
    public void Drain(List<ButtonEdge> edges)
    {
        Xlib.XEvent e;
        while (Xlib.XPending(display) > 0)
        {
            Xlib.XNextEvent(display, &e);
            if (e.Type == MappingNotify && ((XMappingEvent*)&e)->Request == MappingPointer)
            {
                ReadMapping();
                continue;
            }

            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode
                || cookie->EventType is not (XIRawButtonPress or XIRawButtonRelease)
                || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            var physical = ((XIRawEvent*)cookie->Data)->Detail;
            var button = physical >= 1 && physical <= mapped ? mapping[physical - 1] : physical;
            if (button != 0)
            {
                edges.Add(new ButtonEdge(button, cookie->EventType == XIRawButtonPress));
            }

            XFreeEventData(display, cookie);
        }
    }

    public void Dispose() => Xlib.XCloseDisplay(display);

    private void ReadMapping()
    {
        fixed (byte* map = mapping)
        {
            mapped = XGetPointerMapping(display, map, mapping.Length);
        }
    }

    [LibraryImport(Xlib.Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib.Library)]
    private static partial int XGetPointerMapping(nint display, byte* map, int length);

    [LibraryImport(Xlib.Library)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib.Library)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>The start of XMappingEvent, up to what was remapped.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public int Request;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The start of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
