namespace Dawnbell.EndToEnd;

/// <summary>
/// Tests that reach the program's window through the X server (the close request to every program window on the
/// display, the pixels the server shows) run alone, after the others, so they never close a window another test is
/// using nor read one another window covers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCloseCollection
{
    public const string Name = "Window close requests";
}
