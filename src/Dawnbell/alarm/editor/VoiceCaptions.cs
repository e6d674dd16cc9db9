using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Speech;

namespace Dawnbell.Alarm.Editor;

/// <summary>What the editor shows for a voice: the words the clip says in the interface language, else its file name without the extension.</summary>
public static class VoiceCaptions
{
    public static string Of(World world, string name) =>
        world.Services.TryGet<VoiceTexts>()?.Of(name, world.Localization.CurrentLanguage) is { Length: > 0 } words
            ? words
            : Path.GetFileNameWithoutExtension(name);
}
