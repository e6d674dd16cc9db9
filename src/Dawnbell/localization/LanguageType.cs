namespace Dawnbell.Localization;

/// <summary>A language of the interface; also the column of a language table row.</summary>
public enum LanguageType
{
    Japanese = 0,
    English = 1,
}
