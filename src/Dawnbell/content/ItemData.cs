namespace Dawnbell.Content;

/// <summary>
/// A content item (a voice set, a costume, an alarm voice): its names by menu language, its character and its bundle.
/// Defined with the screens that list items; read from bundles' records.
/// </summary>
public class ItemData
{
    public string itemID = "";
    public string itemName = "";
    public string description = "";
    public string characterID = "";
    public string key = "";

    /// <summary>The name by menu language: 0 Japanese, 1 English.</summary>
    public string[] localizeName = [];

    /// <summary>The description by menu language.</summary>
    public string[] localizeDesc = [];
    public string itemDescription = "";

    /// <summary>The item's bundle.</summary>
    public string bundleId = "";
    public string iconURL = "";
    public bool isDefaultItem;
    public bool HiddenItem;

    /// <summary>The name in menu language <paramref name="menyHyouji"/>; <see cref="itemName"/> when the list has no such entry.</summary>
    public string ItemName(int menyHyouji) =>
        localizeName is { } names && menyHyouji >= 0 && menyHyouji < names.Length && !string.IsNullOrEmpty(names[menyHyouji]) ? names[menyHyouji] : itemName;
}

/// <summary>A voice set: an item with the ordered speak parts it plays.</summary>
public sealed class VoiceSet : ItemData
{
    public List<string> serifuList = [];
}

/// <summary>A costume: an item with its preview picture and the character template it dresses.</summary>
public sealed class Costume : ItemData
{
    public string previewImageURL = "";
    public string templateName = "";
}

/// <summary>An alarm voice: an item filling an alarm's voice slot.</summary>
public sealed class AlarmVoice : ItemData
{
    public int slot;
}
