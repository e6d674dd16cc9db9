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

    /// <summary>The name a language is shown by, in its own language.</summary>
    public static string LanguageTypeToDisplayValue(LanguageType language) => language switch
    {
        LanguageType.Japanese => "日本語",
        _ => "English",
    };

    /// <summary>The folder holding a language's own files.</summary>
    public static string FolderName(LanguageType language) => language switch
    {
        LanguageType.Japanese => "JP",
        _ => "EN",
    };

    /// <summary><paramref name="directoryPath"/>, ending in "/", then the language's folder and "/".</summary>
    public static string GetLanguageTypeFilePath(LanguageType language, string directoryPath) =>
        (directoryPath.EndsWith('/') ? directoryPath : directoryPath + "/") + FolderName(language) + "/";
}
