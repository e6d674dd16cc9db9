namespace Dawnbell.EndToEnd;

/// <summary>Tests that move the display's one X pointer run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WidgetRealInputCollection
{
    public const string Name = "Real X input";
}
