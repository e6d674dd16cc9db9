using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Stage;

namespace Dawnbell.Speech;

/// <summary>Builds the speech services of a world (the speaker on the character's voice, the lines, the words of the built-in voices) and gives the speaker's cues to the character.</summary>
public static class SpeechSetup
{
    /// <summary>The replace table of the built-in lines, under the resources.</summary>
    public const string ReplaceTable = "ReplaceData/vela_pink.csv";

    /// <summary>The language table's key of her name.</summary>
    public const string HerNameKey = "character.name";

    /// <param name="world">The world being composed.</param>
    /// <param name="readOnlyFolder">The folder of the shipped bundles and resources.</param>
    public static CharacterLines Install(World world, string readOnlyFolder)
    {
        var stage = PuppixStage.Of(world);
        var speaker = VoiceSpeak.Install(world, stage.Voice);
        speaker.phraseDetailEventListener += detail => Cue(stage, detail);
        var profile = world.SaveData.UserSettings;
        var language = () => world.Localization.CurrentLanguage;
        var profileTags = new ZuvaroTagReplace(world.Clock, language, ReplaceVoice.Load(Path.Combine(readOnlyFolder, ReplaceTable)), profile, new ProfileInformation(profile, language));
        var tags = new ConversationTags(profileTags, world.Clock, language, () => ConversationTags.Soonest(world.SaveData.Alarm.LoadAll(), world.Clock), () => world.Localization.GetValue(HerNameKey), () => profile.UserName);
        var lines = new CharacterLines(world, new LineBundles(readOnlyFolder, name => OpenCached(world, name)), speaker, tags, () => world.Services.TryGet<Random>() ?? Random.Shared);
        world.Services.Set(lines);
        world.Services.Set(new Conversation(lines, tags));
        world.Services.Set(VoiceTexts.Load(Path.Combine(readOnlyFolder, VoiceTexts.File)));
        return lines;
    }

    /// <summary>The current cached version of a downloaded bundle, checked against its hash; null when none is cached.</summary>
    public static AssetBundle? OpenCached(World world, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.TryGet<Linux.DataFolders>() is null)
        {
            return null;
        }

        var bundles = world.AssetBundles;
        var info = bundles.LoadAssetBundleInfo(bundleName);
        return info.IsEmpty ? null : bundles.Cache.OpenChecked(bundleName, info.hash);
    }

    /// <summary>A phrase's cue on the character: its facial expression and its motion (by clip name).</summary>
    public static void Cue(PuppixStage stage, PhraseDetail detail)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (stage.Character is not { } character)
        {
            return;
        }

        if (detail.facialExpression.Length > 0 && !character.Model.Expressions.Set(detail.facialExpression))
        {
            Log.Warning($"SpeechSetup: the character has no expression \"{detail.facialExpression}\"");
        }

        if (detail.motion.Length > 0)
        {
            stage.Brisel?.TryStartMotion(new BriselModel.MotionRequest(detail.motion + CharacterInstance.MotionSuffix, null, BriselModel.Priority.Normal, PriorityOverride: true));
        }
    }
}
