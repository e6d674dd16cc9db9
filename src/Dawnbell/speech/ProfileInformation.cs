using System.Globalization;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Speech;

/// <summary>
/// The name and age of the profile for the tags' display text: the name followed by its honorific in Japanese,
/// by "-san" (the lower-case key after a hyphen) in English, and by nothing without a call-name.
/// </summary>
public sealed class ProfileInformation(SaveData.UserSettingsData profile, Func<LanguageType> language) : IInformation
{
    public string GetUserNameAndSuffix()
    {
        var name = profile.UserName;
        var japanese = CallNameSuffix.Of(profile.SuffixKey, japanese: true);
        if (japanese.Length == 0)
        {
            return name;
        }

        return language() == LanguageType.Japanese ? name + japanese : name + "-" + profile.SuffixKey.ToLowerInvariant();
    }

    public string GetUserAge() => profile.Age.ToString(CultureInfo.InvariantCulture);
}
