namespace Dawnbell.Localization;

/// <summary>The language of the desktop's locale, read once by the composition root; a first run starts in it.</summary>
public sealed record LocaleLanguage(LanguageType Language);
