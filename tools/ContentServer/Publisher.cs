/*
 * Turns a folder of sources into the tree that ContentTreeServer can serve. Publish first runs
 * FindBundles, FindNews and FindCatalogue, which only read and add their findings to one shared
 * list of problems. The catalogue comes last because it is checked against the bundles found. Only
 * with an empty list does writing start: bundles, news, version file, catalogue, images and probe.
 * Bundles, news, catalogue and images are each optional, and files already in the output are
 * overwritten, not cleared away.
 */
using System.IO.Compression;
using Dawnbell.Content;
using Dawnbell.News;

namespace ContentServer;

/// <summary>
/// Builds a content tree from a folder of sources (see tools/ContentServer/README.md): each bundle folder zipped with its
/// information file (size and hash), the news items with their index under both news roots, the version file and the
/// connectivity probe. Sources are checked first; a bad source stops the publish with a message and writes nothing.
/// </summary>
public sealed class Publisher(string sources, string output, string root, string platform, string version, DateTime now)
{
    /// <summary>
    /// The zip format cannot hold times before 1980, so this is the earliest date an entry can
    /// have.
    /// </summary>
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Publishes; the problems found (nothing is written when there are any).</summary>
    public IReadOnlyList<string> Publish(Action<string> say)
    {
        // Every check adds to this list instead of stopping, so one run reports the problems of
        // all the sources together.
        var problems = new List<string>();
        var bundles = FindBundles(problems);
        var news = FindNews(problems);
        var versionFile = Path.Combine(sources, "version.json");
        if (File.Exists(versionFile) && Dawnbell.Storage.PlainJson.Deserialize<ApplicationVersion>(File.ReadAllText(versionFile)) is null)
        {
            problems.Add("version.json is not a version record");
        }

        // Bundles that failed their own checks are not in the list, so an item that needs one is
        // reported here as well.
        var catalogue = FindCatalogue(bundles, problems);
        // Everything above only reads. A new check belongs before this point, or a bad source
        // could leave a half-written tree.
        if (problems.Count > 0)
        {
            return problems;
        }

        Directory.CreateDirectory(output);
        foreach (var (characterID, address, folder, manifest) in bundles)
        {
            // The folders below the output must match the address built for the information file
            // below, or clients would ask for a path that does not exist.
            var path = Path.Combine(output, "AssetBundles", platform, version, characterID, address.ToString(), manifest.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Zip(folder, path);
            // The hash and size are taken from the finished zip, so it has to be written first.
            var info = new AssetBundleInfo(manifest.Name, BundleHash.OfFile(path), 0, new FileInfo(path).Length,
                $"{root}/AssetBundles/{platform}/{version}/{characterID}/{address}/{manifest.Name}", now);
            File.WriteAllText(path + ".json", info.ToJson());
            say($"bundle {manifest.Name}: {info.sizeInBytes} bytes, hash {info.hash}");
        }

        if (news is not null)
        {
            foreach (var branch in new[] { "release", "debug" })
            {
                var target = Path.Combine(output, "news", branch);
                Directory.CreateDirectory(target);
                // Takes only files directly in the news folder, pictures included; subfolders are
                // not copied.
                foreach (var file in Directory.EnumerateFiles(Path.Combine(sources, "news")))
                {
                    File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
                }

                // Written after the copying, so that the generated index replaces any
                // newsList.json that came with the sources.
                File.WriteAllText(Path.Combine(target, "newsList.json"), news.ToJson());
            }

            say($"news: {news.fileNames.Count} item(s): {string.Join(", ", news.fileNames)}");
        }

        if (File.Exists(versionFile))
        {
            File.Copy(versionFile, Path.Combine(output, "version.json"), overwrite: true);
            say("version.json");
        }

        if (catalogue is not null)
        {
            File.Copy(Path.Combine(sources, ItemMaster.FileName), Path.Combine(output, "AssetBundles", platform, version, ItemMaster.FileName), overwrite: true);
            say($"{ItemMaster.FileName}: {catalogue.costumes.Count} costume(s), {catalogue.voiceSets.Count} voice set(s)");
        }

        var images = Path.Combine(sources, "ImageContents");
        if (Directory.Exists(images))
        {
            foreach (var file in Directory.EnumerateFiles(images, "*.png", SearchOption.AllDirectories))
            {
                // The relative path keeps the subfolders: ImageContents/a/b.png lands in
                // ImageContents/a/b.png of the output.
                var target = Path.Combine(output, "ImageContents", Path.GetRelativePath(images, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }

        File.WriteAllText(Path.Combine(output, "probe.txt"), "ok\n");
        return [];
    }

    /// <summary>Bundle folders: bundles/{characterID}/{Puppix|VoiceData|ScriptData}/{bundle name}/manifest.json.</summary>
    private List<(string CharacterID, S3.Address Address, string Folder, BundleManifest Manifest)> FindBundles(List<string> problems)
    {
        var found = new List<(string, S3.Address, string, BundleManifest)>();
        var top = Path.Combine(sources, "bundles");
        if (!Directory.Exists(top))
        {
            return found;
        }

        // Sorting gives bundles and problems the same order on each run, whatever order the file
        // system lists them in.
        foreach (var manifestFile in Directory.EnumerateFiles(top, BundleManifest.EntryName, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var folder = Path.GetDirectoryName(manifestFile)!;
            var relative = Path.GetRelativePath(top, folder).Split(Path.DirectorySeparatorChar);
            // The manifest must lie exactly three folders deep, as in vela/VoiceData/morning. The
            // kind is case-sensitive, and since TryParse also accepts numbers, IsDefined turns
            // away those that match no member.
            if (relative is not [var characterID, var kind, var name] || !Enum.TryParse<S3.Address>(kind, out var address) || !Enum.IsDefined(address))
            {
                problems.Add($"{manifestFile}: a bundle folder is bundles/CHARACTER/(Puppix|VoiceData|ScriptData)/NAME");
                continue;
            }

            var manifest = BundleManifest.Parse(File.ReadAllText(manifestFile), out var problem);
            if (manifest is null)
            {
                problems.Add($"{manifestFile}: {problem}");
            }
            else if (manifest.Name != name || !BundleCache.IsValidName(name))
            {
                // The name becomes a folder, a file name and part of a web address, so it is held
                // to characters that work in all three.
                problems.Add($"{manifestFile}: the manifest names \"{manifest.Name}\"; the folder's name must be that name, made of letters, digits, '_', '-' and '.'");
            }
            else if (manifest.Assets.FirstOrDefault(a => !File.Exists(Path.Combine(folder, a.Path))) is { } missing)
            {
                // The branches form one chain, so each manifest reports one problem at most: the
                // first kind that applies, and here the first missing asset.
                problems.Add($"{manifestFile}: the asset \"{missing.Name}\" names {missing.Path}, which is not there");
            }
            else
            {
                found.Add((characterID, address, folder, manifest));
            }
        }

        return found;
    }

    /// <summary>The item catalogue (optional): every item's bundles among the sources, its picture among the item images.</summary>
    private ItemMaster? FindCatalogue(List<(string CharacterID, S3.Address Address, string Folder, BundleManifest Manifest)> bundles, List<string> problems)
    {
        var file = Path.Combine(sources, ItemMaster.FileName);
        if (!File.Exists(file))
        {
            return null;
        }

        if (ItemMaster.FromJson(File.ReadAllText(file)) is not { } catalogue)
        {
            problems.Add($"{file}: not an item catalogue (an object with costumes and voiceSets)");
            return null;
        }

        // The catalogue's own problems do not end the check; its items are still compared with the
        // sources.
        problems.AddRange(catalogue.Problems().Select(p => $"{file}: {p}"));
        // Costumes and voice sets are cast to their common type to go through the same checks.
        // Null entries, which a JSON list can contain, are skipped.
        foreach (var item in catalogue.costumes.Cast<ItemData>().Concat(catalogue.voiceSets).Where(i => i is not null))
        {
            foreach (var (name, address) in ItemMaster.BundlesOf(item))
            {
                // Name, kind and character must all agree: a bundle of the right name under
                // another character does not count.
                if (!bundles.Any(b => b.Manifest.Name == name && b.Address == address && b.CharacterID == item.characterID))
                {
                    problems.Add($"{file}: the item {item.itemID} needs the bundle bundles/{item.characterID}/{address}/{name}, which is not among the sources");
                }
            }

            // An empty iconURL means the item has no picture to check. The leading slash is
            // trimmed because Path.Combine would otherwise take the path as absolute and drop the
            // sources folder.
            if (item.iconURL.Length > 0 && !File.Exists(Path.Combine(sources, S3.GetIconURL(item.iconURL, item.characterID).TrimStart('/'))))
            {
                problems.Add($"{file}: the picture of {item.itemID} is not at {S3.GetIconURL(item.iconURL, item.characterID)}");
            }
        }

        return catalogue;
    }

    /// <summary>The news index: every item file of news/ (".json"), newest name first; null without a news folder.</summary>
    private NewsContentsList? FindNews(List<string> problems)
    {
        var folder = Path.Combine(sources, "news");
        if (!Directory.Exists(folder))
        {
            return null;
        }

        // A news folder without items gives an empty list, not null, so an empty index is still
        // published.
        var list = new NewsContentsList();
        // The order is by characters, not by number: news-9.json comes before news-10.json. Names
        // need numbers or dates of equal width for the newest to come first.
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Where(f => Path.GetFileName(f) != "newsList.json").OrderDescending(StringComparer.Ordinal))
        {
            var item = NewsContents.FromJson(File.ReadAllText(file));
            if (item is null || item.title.Length == 0)
            {
                problems.Add($"{file}: not a news item (a JSON object with date, title, message, imageName, url)");
            }
            else if (item.imageName.Length > 0 && !File.Exists(Path.Combine(folder, item.imageName)))
            {
                problems.Add($"{file}: its picture {item.imageName} is not in the news folder");
            }
            else if (item.url.Length > 0 && ContentHttp.WebAddress(item.url) is null)
            {
                problems.Add($"{file}: its link {item.url} is not an http or https address");
            }
            else
            {
                // Only file names are stored, since the items are copied into the same folder as
                // the index.
                list.fileNames.Add(Path.GetFileName(file));
            }
        }

        return list;
    }

    /// <summary>Zips a bundle folder with its files in name order and fixed times, so the same sources give the same bytes.</summary>
    private static void Zip(string folder, string path)
    {
        // The zip is built under a temporary name and moved when complete, so a failure midway
        // leaves no broken bundle at the final path.
        var temp = path + ".partial";
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Zip entry names use '/' on all systems, so the platform's separator is replaced.
                var entry = zip.CreateEntry(Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/'), CompressionLevel.Optimal);
                // The time has to be set before the entry is opened, because it cannot be changed
                // once writing has begun.
                entry.LastWriteTime = EntryTime;
                using var target = entry.Open();
                using var source = File.OpenRead(file);
                source.CopyTo(target);
            }
        }

        // This must stay outside the using block: the zip's directory is written only when the
        // archive is disposed.
        File.Move(temp, path, overwrite: true);
    }
}
