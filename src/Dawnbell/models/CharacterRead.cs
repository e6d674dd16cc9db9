namespace Dawnbell.Models;

/// <summary>
/// A character package read, perhaps off the main thread, waiting to be made the one shown.
/// </summary>
/// <param name="Character">The character; null when none could be read.</param>
/// <param name="SettingsFile">The settings file it was read from, or null.</param>
/// <param name="BecomesStored">True for the sample read because no model is stored: once shown, the keys name it.</param>
public sealed record CharacterRead(CharacterInstance? Character, string? SettingsFile, bool BecomesStored = false)
{
    /// <summary>The stored model that could not be read (the sample stands in for it), or null.</summary>
    public string? FailedStored { get; init; }
}
