using Dawnbell.Localization;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>Voices a text piece of a line (the user's name) in the character's voice.</summary>
public interface ISpeechSynthesiser
{
    /// <summary>The voiced text, or null when it cannot be voiced (the reason is logged once). May run on another thread.</summary>
    Task<AudioClip?> SynthesiseAsync(string text, LanguageType language, CancellationToken cancel);
}
