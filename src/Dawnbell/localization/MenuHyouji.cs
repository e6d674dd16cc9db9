namespace Dawnbell.Localization;

/// <summary>The menu language, stored under "MENU".</summary>
public enum MenuHyouji
{
    Nihongo = 0,
    Eigo = 1,
}
