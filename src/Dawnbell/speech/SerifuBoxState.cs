namespace Dawnbell.Speech;

/// <summary>Where the speech box is in its show, scroll and hide.</summary>
public enum SerifuBoxState
{
    /// <summary>Never shown.</summary>
    Idle = 0,
    Showed = 1,

    /// <summary>Visible; the text fits and does not scroll.</summary>
    Show_LineIsLessOrEqualThan2 = 2,
    Show_IsScrolling = 3,

    /// <summary>Visible, scrolled to its end.</summary>
    Show_Stopped = 4,
    Hide = 5,
}
