namespace Dawnbell.Engine;

/// <summary>The built-in resources that ship beside the program, in its "assets" folder.</summary>
public static class Assets
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Full path of a built-in resource given by a path relative to the assets folder.</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative);
}
