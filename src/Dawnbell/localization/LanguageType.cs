namespace Dawnbell.Localization;

/// <summary>A language of the interface; also the column of a language table row.</summary>
public enum LanguageType
{
    Japanese = 0,
    English = 1,
}

public static class LanguageTypes
{
    /// <summary>Every language, in enumeration order.</summary>
    public static readonly LanguageType[] All = Enum.GetValues<LanguageType>();
}
