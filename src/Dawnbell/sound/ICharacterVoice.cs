namespace Dawnbell.Sound;

/// <summary>A character in the scene whose audio source drives its mouth; the ringing scene's music ducks while it speaks.</summary>
public interface ICharacterVoice
{
    /// <summary>True while the character's audio source plays.</summary>
    bool IsSpeaking { get; }
}
