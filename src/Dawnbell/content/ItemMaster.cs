using Dawnbell.Storage;

namespace Dawnbell.Content;

/// <summary>
/// The item catalogue of the content server ("ItemMaster.json"): the costumes and the voice sets a user can choose
/// in the closet. A costume's bundle is <c>bundleId</c> (a Puppix bundle holding the character asset "costume"); a
/// voice set's bundles are <c>bundleId</c> + "_ja" and + "_en" (VoiceData line bundles). <c>iconURL</c> names the item's
/// picture under the server's item images. See docs/closet.md.
/// </summary>
public sealed class ItemMaster
{
    public const string FileName = "ItemMaster.json";

    /// <summary>The languages a voice set's bundles are made for, by their name's ending.</summary>
    public static readonly IReadOnlyList<string> VoiceSetLanguages = ["_ja", "_en"];

    public List<Costume> costumes = [];
    public List<VoiceSet> voiceSets = [];

    /// <summary>The catalogue in <paramref name="json"/>, or null when the text is not one.</summary>
    public static ItemMaster? FromJson(string? json) => PlainJson.Deserialize<ItemMaster>(json);

    /// <summary>The bundles an item is made of, with the kind of address each has on the server.</summary>
    public static IReadOnlyList<(string Name, S3.Address Address)> BundlesOf(ItemData item) => item switch
    {
        VoiceSet => [.. VoiceSetLanguages.Select(l => (item.bundleId + l, S3.Address.VoiceData))],
        _ => [(item.bundleId, S3.Address.Puppix)],
    };

    /// <summary>The problems of the catalogue's items (no id, no bundle, a bundle name that names no cache folder, an id twice); empty when none.</summary>
    public IReadOnlyList<string> Problems()
    {
        var items = costumes.Cast<ItemData>().Concat(voiceSets).ToList();
        var problems = new List<string>();
        foreach (var item in items)
        {
            if (item is null || item.itemID.Length == 0)
            {
                problems.Add("an item has no itemID");
            }
            else if (BundlesOf(item).Any(b => !BundleCache.IsValidName(b.Name)))
            {
                problems.Add($"the item {item.itemID} names the bundle \"{item.bundleId}\", which is not a bundle name");
            }
        }

        problems.AddRange(items.Where(i => i is not null).GroupBy(i => i.itemID).Where(g => g.Key.Length > 0 && g.Count() > 1).Select(g => $"the itemID {g.Key} is used twice"));
        return problems;
    }
}
