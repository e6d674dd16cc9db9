using System.Globalization;
using System.Text.Json.Serialization;
using Dawnbell.Storage;

namespace Dawnbell.Content;

/// <summary>
/// What is known of one version of a bundle: its name, its 128-bit hash (32 hexadecimal digits), size and address.
/// The same JSON is the stored record ("ASSET_BUNLDE_INFO_" + name), a bundle's information file on the content server
/// and the information text of a bundle shipped in the read-only data folder.
/// </summary>
public sealed class AssetBundleInfo
{
    public const string ZeroHash = "00000000000000000000000000000000";

    public string bundleName = "";
    public string hash = ZeroHash;
    public uint crc;
    public long sizeInBytes;
    public string url = "";
    public string dateCreated = "";

    public AssetBundleInfo()
    {
    }

    public AssetBundleInfo(string bundleName, string hash, uint crc, long sizeInBytes, string url, DateTime created)
    {
        this.bundleName = bundleName;
        this.hash = hash;
        this.crc = crc;
        this.sizeInBytes = sizeInBytes;
        this.url = url;
        dateCreated = created.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A record that holds no information.</summary>
    public static AssetBundleInfo Empty(DateTime now) => new("", ZeroHash, 0, 0, "", now);

    [JsonIgnore]
    public bool IsEmpty => string.IsNullOrEmpty(bundleName);

    /// <summary>The parsed hash; null when <see cref="hash"/> is not 32 hexadecimal digits.</summary>
    [JsonIgnore]
    public UInt128? Hash => BundleHash.TryParse(hash, out var value) ? value : null;

    /// <summary>
    /// The address to fetch from. A path inside the read-only data folder is returned as it is; a server address has its
    /// version field (the sixth "/"-separated field of root/AssetBundles/platform/version/...) brought up to
    /// <paramref name="appVersion"/>, and the record keeps the new address.
    /// </summary>
    public string URL(string appVersion, string readOnlyFolder)
    {
        if (readOnlyFolder.Length > 0 && url.Contains(readOnlyFolder, StringComparison.Ordinal))
        {
            return url;
        }

        var fields = url.Split('/');
        if (fields.Length > 5 && fields[5].Length > 0 && fields[5] != appVersion)
        {
            url = url.Replace("/" + fields[5] + "/", "/" + appVersion + "/", StringComparison.Ordinal);
        }

        return url;
    }

    public void ResetURL(string address) => url = address;

    public void ResetCRC() => crc = 0;

    /// <summary>Points the record at the bundle file shipped in <paramref name="readOnlyFolder"/>.</summary>
    public void SetURLToStreamingAssets(string readOnlyFolder) => url = Path.Combine(readOnlyFolder, "AssetBundles", "Android", bundleName);

    public string ToJson() => PlainJson.Serialize(this);

    /// <summary>The record in <paramref name="json"/>; null when it does not parse.</summary>
    public static AssetBundleInfo? FromJson(string? json) => PlainJson.Deserialize<AssetBundleInfo>(json);
}

/// <summary>The result of a bundle request: whether it succeeded and the open bundle.</summary>
public sealed record DownloadAssetBundleCallback(bool isSuccessful, AssetBundle? downloadedAssetBundle);
