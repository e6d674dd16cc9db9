/*
 * Reads the shared dialog captions from the tables at each call, so a returned string does not
 * follow a later language change.
 */
namespace Dawnbell.Localization;

/// <summary>The keys of the texts every dialog shares, and their current-language texts.</summary>
public static class Localizator
{
    /// <summary>
    /// Matched to the table rows ordinally, case included; a key without a row gives an empty
    /// caption.
    /// </summary>
    public const string messageButtonYes = "dialog.button.yes";
    public const string messageButtonNo = "dialog.button.no";
    public const string messageButtonClose = "dialog.button.close";

    public static string GetMessengerButtonYes(this LocalizationMain tables) => tables.GetValue(messageButtonYes);

    public static string GetMessangerButtonNo(this LocalizationMain tables) => tables.GetValue(messageButtonNo);

    public static string GetMessangerButtonClose(this LocalizationMain tables) => tables.GetValue(messageButtonClose);
}
