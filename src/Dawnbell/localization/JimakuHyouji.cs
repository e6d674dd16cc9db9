namespace Dawnbell.Localization;

/// <summary>The subtitle language of the character's speech, stored under "JIMAKU_HYOUJI".</summary>
public enum JimakuHyouji
{
    Nihongo = 0,
    Eigo = 1,
    Nashi = 2,
}
