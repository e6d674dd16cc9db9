using Dawnbell.Engine;
using Dawnbell.Stage;

namespace Dawnbell.Speech;

/// <summary>
/// Answers a touch of the character with a line for "画面タッチ", spoken with the tap's motion; when that motion has a
/// sound of its own, the sound is her answer and no line is spoken.
/// </summary>
public sealed class Home_SpeakPart : Component
{
    public string TouchBodyUseDescription { get; set; } = CharacterLines.TouchUseDescription;

    private PuppixStage Stage => PuppixStage.Of(World);

    /// <summary>Draws and speaks a touch line, once the tap's own motion has started (the next frame).</summary>
    public void PlaySpeakPart() => Schedule(() =>
    {
        var lines = World.Services.Get<CharacterLines>();
        if (!lines.Speaker.SourceTakenByOther)
        {
            lines.Say(TouchBodyUseDescription);
        }
    });

    /// <summary>Shows <paramref name="script"/> in the speech box.</summary>
    public void OnScripGenerated(string script)
    {
        Log.Info("Home_SpeakPart.OnScriptGenerated - message : " + script);
        if (World.Services.TryGet<Home_SerifuBox>() is { } box)
        {
            box.text = script;
        }
    }

    protected internal override void Start() => Stage.AddOnPuppixTapListener(PlaySpeakPart);

    protected override void OnDestroy() => Stage.RemoveOnPuppixTapListener(PlaySpeakPart);
}
