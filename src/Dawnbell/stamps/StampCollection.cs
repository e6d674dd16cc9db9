using Dawnbell.Engine;

namespace Dawnbell.Stamps;

/// <summary>One page of daily stamps, in order.</summary>
public sealed class StampCollection : Component
{
    public List<Stamp> Stamps { get; } = [];
}
