namespace Dawnbell.Localization;

/// <summary>The language recognised speech is shown in, stored under "ONSEI_NINSHIKI_HYOUJI".</summary>
public enum OnseiNinshikiHyouji
{
    Nihongo = 0,
    Eigo = 1,
    Nashi = 2,
}
