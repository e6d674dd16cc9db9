namespace Dawnbell.Frame.UI;

/// <summary>
/// Plays interface sound effects by their effect name. The sound service sets <see cref="Player"/>
/// when it starts; until then effects are silent.
/// </summary>
public static class UiSound
{
    public const string ButtonOk = "BUTTON_OK";
    public const string ButtonBack = "BUTTON_BACK";
    public const string TimePicker = "TIMEPICKER";
    public const string MuteDisable = "MUTE_DISABLE";
    public const string Error = "ERROR";

    /// <summary>Plays one effect by name ("BUTTON_OK", "TIMEPICKER", ...).</summary>
    public static Action<string> Player { get; set; } = _ => { };

    public static void Play(string effect) => Player(effect);
}
