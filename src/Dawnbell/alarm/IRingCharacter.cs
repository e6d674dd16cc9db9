using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>The character as the ring's voice sequence uses it: the motion that goes with a voice, and the voice its mouth follows.</summary>
public interface IRingCharacter
{
    /// <summary>True while the alarm's music file plays as the background track.</summary>
    bool HasMusic { get; }

    /// <summary>Cross-fades to the named motion (a user voice's), the idle motion queued after it; an unknown name is logged.</summary>
    void RequestMotion(string motionName);

    /// <summary>The motion named like a built-in voice, when the character has it.</summary>
    void RequestMatchingMotion(string voiceName);

    /// <summary>Plays the clip on the character's voice, which its mouth follows.</summary>
    void Speak(AudioClip clip);
}
