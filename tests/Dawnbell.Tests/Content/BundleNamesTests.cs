/*
 * Pins the string rules for content addresses and bundle names: how a stored address takes on the
 * running version, how a name yields its script bundle and character id, where the server keeps
 * each kind of content, and which names may become cache folders. Each test calls the content
 * classes directly and compares text, so no server or host is started.
 */
using Dawnbell.Content;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Content;

public sealed class BundleNamesTests
{
    [Theory]
    [InlineData("http://h/AssetBundles/Android/1.0.0/c001/VoiceData/c001_f_voice", "1.1.0", "http://h/AssetBundles/Android/1.1.0/c001/VoiceData/c001_f_voice")]
    [InlineData("http://h/AssetBundles/Android/1.1.0/c001/VoiceData/c001_f_voice", "1.1.0", "http://h/AssetBundles/Android/1.1.0/c001/VoiceData/c001_f_voice")]
    [InlineData("/opt/dawnbell/assets/AssetBundles/Android/1.0.0/x", "2.0.0", "/opt/dawnbell/assets/AssetBundles/Android/1.0.0/x")]
    [InlineData("http://h/short", "2.0.0", "http://h/short")]
    public void AServerAddressFollowsTheProgramsVersionAndAShippedPathStaysAsItIs(string url, string version, string expected)
    {
        // The second argument of URL below is the root of the shipped assets. An address under it
        // keeps 1.0.0 even when the version is 2.0.0, while the http address has its 1.0.0 segment
        // replaced by 1.1.0.
        var info = new AssetBundleInfo("b", AssetBundleInfo.ZeroHash, 0, 0, url, default);
        Assert.Equal(expected, info.URL(version, "/opt/dawnbell/assets"));
        // URL also stores its result in the info, so this holds only after the call above.
        Assert.Equal(expected, info.url);
    }

    [Theory]
    [InlineData("c001_f_voice", "c001_f_voice_script", "c001")]
    [InlineData("a.b", "a_b_script", "")]
    [InlineData("x_voice", "x_voice_script", "")]
    [InlineData("C002_f", "C002_f_script", "c002")]
    [InlineData("abcd_e", "abcd_e_script", "abcd")]
    [InlineData("", "_script", "")]
    public void ScriptBundleNamesAndCharacterIDs(string name, string script, string character)
    {
        // A dot becomes an underscore before the suffix is added: "a.b" gives "a_b_script".
        Assert.Equal(script, AssetBundleManager.GetBundleNameScript(name));
        // The id is the part before the underscore in lower case, so "C002_f" gives "c002"; the
        // one-letter start of "x_voice" gives an empty id.
        Assert.Equal(character, AssetBundleManager.GetCharaterIDFromBundleName(name));
    }

    [Fact]
    public void TheServerLayoutOfTheVoiceBundleOfVersion201()
    {
        var android = new S3("https://cdn.example", new DevicePlatformInfo { Current = DevicePlatform.Android }, "2.0.1");
        Assert.Equal("https://cdn.example/AssetBundles/Android/2.0.1/c001/VoiceData/c001_f_voice", android.GetVoiceData("c001_f_voice", "c001"));
        Assert.Equal("https://cdn.example/AssetBundles/Android/2.0.1/c001/ScriptData/c001_f_voice_script", android.GetScriptData("c001_f_voice_script", "c001"));
        Assert.Equal("https://cdn.example/AssetBundles/iOS/2.0.1/c001/Puppix/c001_f_costume_kouma", new S3("https://cdn.example", new DevicePlatformInfo(), "2.0.1").GetPuppix("c001_f_costume_kouma", "c001"));
        Assert.Equal("/AssetBundles/Android/2.0.1/ItemMaster.json", android.ItemMaster);
        Assert.Equal("/ImageContents/ItemImages/c001/icon.png", S3.GetIconURL("icon", "c001"));
        // "x9" is no character id of the usual form, so the icon comes from the Shared folder.
        Assert.Equal("/ImageContents/ItemImages/Shared/icon.png", S3.GetIconURL("icon", "x9"));
    }

    [Theory]
    [InlineData("c001_f_voice", true)]
    [InlineData("a-b.c", true)]
    [InlineData("..", false)]
    [InlineData("../etc", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    public void OnlyBundleNamesThatCanNameAFolderInTheCacheAreTaken(string name, bool valid) => Assert.Equal(valid, BundleCache.IsValidName(name));
}
