namespace Dawnbell.Engine;

/// <summary>A layer of the UI drawn in screen space; layers draw in ascending <see cref="SortingOrder"/> and the highest gets touches first.</summary>
public sealed class Overlay : Component
{
    public int SortingOrder { get; set; }
}
