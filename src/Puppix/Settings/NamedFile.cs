namespace Puppix.Settings;

/// <summary>An expression entry of the settings file.</summary>
public sealed record NamedFile(string Name, string File);
