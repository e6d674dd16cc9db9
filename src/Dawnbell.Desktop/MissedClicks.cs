namespace Dawnbell.Desktop;

/// <summary>A press (<see cref="Down"/>) or release of a mouse button as the X server reported it, numbered as X does.</summary>
internal readonly record struct ButtonEdge(int Button, bool Down);

/// <summary>
/// Finds the clicks of one button that the window library lost. It reports a button's state once per poll, so a
/// press released before the next poll (a touchpad tap, a quick finger) shows nothing; the X server's raw edges still
/// hold it. After each poll <see cref="Count"/> weighs the raw edges that arrived against the change the window library
/// showed. A press it showed accounts for the newest raw press; every other raw press that was released is a click it
/// missed. A press the window library showed before its raw edge came is remembered, so the late edge does not count twice.
/// </summary>
internal sealed class MissedClicks(int button)
{
    private bool rawDown;
    private bool pressAccounted;
    private bool shownAhead;
    private int missed;

    /// <summary>
    /// The clicks to add after a poll. <paramref name="raw"/> holds the raw edges that arrived since the last call
    /// (of any button, oldest first); <paramref name="wasDown"/> and <paramref name="isDown"/> are the button's state
    /// as the window library showed it before and after the poll; <paramref name="onWindow"/> is false while the
    /// pointer is off the window or the window lacks the focus, and edges then count for nothing. Clicks are held
    /// back while the window library shows the button held, so they never fall inside a press it shows; the caller
    /// adds them before the shown change when <paramref name="wasDown"/> is false, else after it.
    /// </summary>
    public int Count(ReadOnlySpan<ButtonEdge> raw, bool wasDown, bool isDown, bool onWindow)
    {
        var shownPress = !wasDown && isDown;
        var newest = -1;
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i].Button == button && raw[i].Down)
            {
                newest = i;
            }
        }

        if (shownPress && newest < 0)
        {
            if (rawDown && !pressAccounted)
            {
                pressAccounted = true;
            }
            else
            {
                shownAhead = true;
            }
        }

        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i].Button != button)
            {
                continue;
            }

            if (raw[i].Down)
            {
                // A second press without a release (two mice on one pointer) is part of the first.
                if (!rawDown)
                {
                    rawDown = true;
                    pressAccounted = !onWindow || (shownPress && i == newest) || TakeShownAhead();
                }
            }
            else if (rawDown)
            {
                rawDown = false;
                if (!pressAccounted)
                {
                    missed++;
                }

                pressAccounted = true;
            }
        }

        // A raw edge comes with the window library's or before it, never a whole poll later.
        if (!isDown)
        {
            shownAhead = false;
        }

        if (!onWindow)
        {
            missed = 0;
        }

        if (wasDown && isDown)
        {
            return 0;
        }

        var count = missed;
        missed = 0;
        return count;
    }

    private bool TakeShownAhead()
    {
        var taken = shownAhead;
        shownAhead = false;
        return taken;
    }
}
