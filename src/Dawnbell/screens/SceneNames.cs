namespace Dawnbell.Screens;

/// <summary>The screens code refers to, by their fixed names.</summary>
public static class SceneNames
{
    public const string Home = "HomeScene";
    public const string AlarmJikan = "AlarmJikan";

    /// <summary>The costume selection, which frames the character at size 1; not a screen of this release.</summary>
    public const string CharacterSelection = "CharacterSelection";
    public const string Alarm = "Alarm";
    public const string Timer = "Timer";
    public const string Stopwatch = "Stopwatch";
    public const string Help = "HelpScene";
    public const string LanguageSelect = "LanguageSelectScene";
    public const string OyasumiMode = "OyasumiMode";
    public const string Closet = "Closet";
    public const string News = "NewsScene";

    /// <summary>The stamp card, reached from home beside the news.</summary>
    public const string Stamp = "StampScene";

    /// <summary>The live-wallpaper screen: a take of the character recorded to a video.</summary>
    public const string LiveWallPaper = "LiveWallPaper&LivePhoto";

    /// <summary>The start screen; the program opens it first and nothing else refers to it.</summary>
    public const string Startup = "Startup";

    public static readonly IReadOnlyList<string> All = [Home, AlarmJikan, Alarm, Timer, Stopwatch, Help, LanguageSelect, OyasumiMode, Closet, News];
}
