using Dawnbell.Platform;

namespace Dawnbell.Content;

/// <summary>
/// The paths of the content server under its root (the setting <c>contentServerRoot</c>, a scheme and host without a
/// trailing "/"): bundles at "{root}/AssetBundles/{platform}/{version}/{characterID}/{address kind}/{bundle name}", each
/// with its information file at the same path plus ".json"; the item catalogue and item icons beside them.
/// </summary>
public sealed class S3(string root, DevicePlatformInfo platform, string appVersion)
{
    /// <summary>What a bundle holds, the path segment after the character.</summary>
    public enum Address
    {
        Puppix = 0,
        VoiceData = 1,
        ScriptData = 2,
    }

    public string ROOT { get; } = root;

    /// <summary>"Android" on Android, "iOS" on every other platform (the desktop's bundles are the other platform's).</summary>
    public string PlatformString => platform.IsAndroid ? "Android" : "iOS";

    public string GetPuppix(string bundleName, string characterID) => GenerateURL(bundleName, characterID, PlatformString, Address.Puppix);

    public string GetVoiceData(string bundleName, string characterID) => GenerateURL(bundleName, characterID, PlatformString, Address.VoiceData);

    public string GetScriptData(string bundleName, string characterID) => GenerateURL(bundleName, characterID, PlatformString, Address.ScriptData);

    public string GenerateURL(string bundleName, string characterID, string platformString, Address address) =>
        $"{ROOT}/AssetBundles/{platformString}/{appVersion}/{characterID}/{address}/{bundleName}";

    /// <summary>The item catalogue, relative to the root.</summary>
    public string ItemMaster => "/AssetBundles/" + PlatformString + "/" + appVersion + "/ItemMaster.json";

    /// <summary>An item's icon, relative to the root: in its character's folder, or "Shared" for other items.</summary>
    public static string GetIconURL(string imgName, string characterID) =>
        "/ImageContents/ItemImages/" + (characterID.StartsWith('c') ? characterID : "Shared") + "/" + imgName + ".png";
}
