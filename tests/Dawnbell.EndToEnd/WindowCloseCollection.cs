namespace Dawnbell.EndToEnd;

/// <summary>
/// Tests that send the close request to every program window on the display run alone, after the others, so they
/// never close a window another test is using.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCloseCollection
{
    public const string Name = "Window close requests";
}
