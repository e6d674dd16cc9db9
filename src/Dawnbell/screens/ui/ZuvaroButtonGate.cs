namespace Dawnbell.Screens.UI;

/// <summary>
/// What all <see cref="ZuvaroButton"/>s of a world share, made once by the composition root: the time of the last
/// global suspension, the time of the last accepted click and the buttons currently pressed, most recent first
/// (the first completed click among them wins).
/// </summary>
public sealed class ZuvaroButtonGate
{
    /// <summary>Frame-clock time (unscaled seconds) of the last global suspension.</summary>
    public double allInteractable { get; set; } = double.NegativeInfinity;

    /// <summary>Frame-clock time (unscaled seconds) of the last click any button accepted.</summary>
    public double LastClick { get; set; } = double.NegativeInfinity;

    public List<ZuvaroButton> buttonClickedEvents { get; } = [];
}
