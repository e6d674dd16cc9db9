using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Speech;

/// <summary>
/// When the home screen opens and the character stands: a line after waking up from an alarm, else on the user's
/// birthday the birthday line, else the greeting of the part of the day.
/// </summary>
public sealed class HomeGreeting : Component
{
    /// <summary>How long the greeting waits for the character to show.</summary>
    public const float MaxWaitSeconds = 3f;

    /// <summary>Seconds after the character showed before she speaks.</summary>
    public const float PauseSeconds = 0.6f;

    /// <summary>The situation of the line to speak now.</summary>
    public static string Situation(CharacterLines lines, SaveData.UserSettingsData profile, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(profile);
        if (lines.TakeWakeUp())
        {
            return CharacterLines.WakeUpUseDescription;
        }

        return ProfileDates.IsBirthday(profile.Birthday_Month, profile.Birthday_Day, now)
            ? CharacterLines.BirthdayUseDescription
            : CharacterLines.GreetingUseDescription(TimesOfDay.Of(now.Hour));
    }

    protected internal override void Start() => StartCoroutine(Greet());

    private IEnumerator Greet()
    {
        var stage = PuppixStage.Of(World);
        var until = Time.UnscaledTime + MaxWaitSeconds;
        while ((stage.Character is null || Time.UnscaledTime < stage.VisibleFrom) && Time.UnscaledTime < until)
        {
            yield return null;
        }

        yield return Wait.RealSeconds(PauseSeconds);
        var lines = World.Services.Get<CharacterLines>();
        lines.Say(Situation(lines, World.SaveData.UserSettings, World.Clock.GetLocalNow().DateTime));
    }
}
