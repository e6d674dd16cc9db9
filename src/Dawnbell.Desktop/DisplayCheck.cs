namespace Dawnbell.Desktop;

/// <summary>
/// Opens and closes a connection to the X display before the window is made: the window library crashes the
/// process when it cannot reach one, so a display that is not there must be found out first.
/// </summary>
internal static class DisplayCheck
{
    private const string Needs = "Dawnbell needs an X11 desktop session (or XWayland, or Xvfb).";

    /// <summary>Why no window can be opened on <paramref name="display"/> (the DISPLAY the composition root read), or null when it answers.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return $"no display found (DISPLAY is not set). {Needs}";
        }

        try
        {
            var connection = Xlib.XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"no display found: the X display \"{display}\" does not answer (no X server there, or access refused). {Needs}";
            }

            _ = Xlib.XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display can be opened: the X11 library cannot be loaded ({e.Message}). {Needs}";
        }
    }
}
