namespace Dawnbell.Screens.UI;

/// <summary>A control that knows whether a pointer holds it down; press reactions read it.</summary>
public interface IPressable
{
    bool IsPressed { get; }
}
