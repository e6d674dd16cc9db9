using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// What all <see cref="ZuvaroButton"/>s of a world share: the time of the last global suspension and the
/// buttons currently pressed, most recent first (the first completed click among them wins).
/// </summary>
public sealed class ZuvaroButtonGate
{
    /// <summary>Frame-clock time (unscaled seconds) of the last global suspension.</summary>
    public double allInteractable { get; set; } = double.NegativeInfinity;

    public List<ZuvaroButton> buttonClickedEvents { get; } = [];

    public static ZuvaroButtonGate For(World world) => world.Services.GetOrAdd(() => new ZuvaroButtonGate());
}
