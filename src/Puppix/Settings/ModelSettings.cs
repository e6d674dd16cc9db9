/*
 * Turns the JSON text of a model settings file into file references, motion groups, parameter ids,
 * hit areas and a layout. Read passes the parsed root to ReadRoot, whose helpers add to one shared
 * problems list as they go. A PuppixFormatException caught in Lenient or Try costs only that entry
 * or array and becomes a line in Problems; one thrown outside them, such as by the Textures read,
 * leaves ReadRoot without a result. Paths are kept as the file writes them, and PuppixLoader
 * resolves them.
 */
using Puppix.Json;

namespace Puppix.Settings;

/// <summary>
/// A model settings file (*.model3.json). Unknown members are ignored; a damaged entry is left out
/// and described in <see cref="Problems"/>, while a file that is not a settings object is an error.
/// </summary>
public sealed class ModelSettings
{
    /// <summary>
    /// The path given to Read, unchanged; PuppixLoader derives the package folder from it.
    /// </summary>
    public required string File { get; init; }

    public required int Version { get; init; }

    /// <summary>
    /// Null also when FileReferences is missing or not an object; PuppixLoader then builds no
    /// model.
    /// </summary>
    public required string? Moc { get; init; }

    /// <summary>
    /// Order matters: a mesh names its texture by its index in this list.
    /// </summary>
    public required IReadOnlyList<string> Textures { get; init; }

    public required string? Physics { get; init; }

    public required string? Pose { get; init; }

    public required string? DisplayInfo { get; init; }

    public required IReadOnlyList<NamedFile> Expressions { get; init; }

    /// <summary>Motion groups in file order; null when the settings have no "Motions" object.</summary>
    public required IReadOnlyList<MotionGroup>? MotionGroups { get; init; }

    public required IReadOnlyList<string> EyeBlinkParameters { get; init; }

    public required IReadOnlyList<string> LipSyncParameters { get; init; }

    public required IReadOnlyList<HitArea> HitAreas { get; init; }

    public required ModelLayout? Layout { get; init; }

    public required IReadOnlyList<string> Problems { get; init; }

    public static ModelSettings Read(string text, string file) =>
        JsonNode.ReadObject(text, file, root => ReadRoot(root, file));

    private static ModelSettings ReadRoot(JsonNode root, string file)
    {
        var problems = new List<string>();
        // If FileReferences is absent or not an object, refs is a default node with no JSON behind
        // it, so the reads below must stay behind hasRefs.
        var refs = root.TryGet("FileReferences", out var r) && r.IsObject ? r : default;
        var hasRefs = refs.IsObject;
        var eyeBlink = new List<string>();
        var lipSync = new List<string>();
        foreach (var group in Lenient(root, "Groups", problems))
        {
            // A group without a Target counts as a parameter group; one with another Target is
            // skipped without a problem being noted.
            if (group.OptionalString("Target") is not (null or "Parameter"))
                continue;
            var target = group.OptionalString("Name") switch
            {
                "EyeBlink" => eyeBlink,
                "LipSync" => lipSync,
                _ => null,
            };
            // Several groups of the same name add up. StringArray is evaluated before AddRange, so
            // a group that fails to read adds none of its ids.
            if (target is not null)
                Try(problems, () => target.AddRange(group.StringArray("Ids")));
        }
        return new ModelSettings
        {
            File = file,
            Version = root.Int("Version", 3),
            Moc = hasRefs ? refs.OptionalString("Moc") : null,
            Textures = hasRefs ? refs.StringArray("Textures") : [],
            Physics = hasRefs ? refs.OptionalString("Physics") : null,
            Pose = hasRefs ? refs.OptionalString("Pose") : null,
            DisplayInfo = hasRefs ? refs.OptionalString("DisplayInfo") : null,
            Expressions = hasRefs ? ReadExpressions(refs, problems) : [],
            MotionGroups = hasRefs ? ReadMotions(refs, problems) : null,
            EyeBlinkParameters = eyeBlink,
            LipSyncParameters = lipSync,
            HitAreas = ReadHitAreas(root, problems),
            Layout = ReadLayout(root),
            Problems = problems,
        };
    }

    /// <summary>Items of an array member; items that fail to read are reported and skipped.</summary>
    private static IEnumerable<JsonNode> Lenient(JsonNode node, string member, List<string> problems)
    {
        // The array is fetched before the loop because C# forbids yield return inside a try that
        // has a catch. As an iterator, this runs only while the caller enumerates it, so its
        // problems interleave with those from the caller's Try in item order.
        List<JsonNode> items;
        try
        {
            items = node.Array(member);
        }
        catch (PuppixFormatException e)
        {
            problems.Add(e.Message);
            yield break;
        }
        foreach (var item in items)
        {
            if (item.IsObject)
                yield return item;
            else
                problems.Add(item.Error("expected an object").Message);
        }
    }

    private static List<NamedFile> ReadExpressions(JsonNode refs, List<string> problems)
    {
        var list = new List<NamedFile>();
        // Both strings are read before Add runs, so an entry lacking either leaves nothing
        // half-filled in the list.
        foreach (var e in Lenient(refs, "Expressions", problems))
            Try(problems, () => list.Add(new NamedFile(e.String("Name"), e.String("File"))));
        return list;
    }

    private static List<MotionGroup>? ReadMotions(JsonNode refs, List<string> problems)
    {
        // Null means there is no Motions object; an empty object gives an empty list instead.
        if (!refs.TryGet("Motions", out var motions) || !motions.IsObject)
            return null;
        var groups = new List<MotionGroup>();
        foreach (var property in motions.Element.EnumerateObject())
        {
            var list = new List<MotionReference>();
            var group = motions.Child(property.Name, property.Value);
            if (property.Value.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                problems.Add(group.Error("expected an array of motions").Message);
                continue;
            }
            var i = 0;
            foreach (var item in property.Value.EnumerateArray())
            {
                // The index advances for each item, including those that then fail, so it stays
                // the position in the file's array.
                var entry = group.Item(i++, item);
                // One unreadable field drops the whole motion. An absent fade time becomes null,
                // which leaves the motion's own in force.
                Try(problems, () => list.Add(new MotionReference(
                    entry.String("File"),
                    entry.OptionalString("Sound"),
                    entry.TryGet("FadeInTime", out var fi) ? fi.AsFloat() : null,
                    entry.TryGet("FadeOutTime", out var fo) ? fo.AsFloat() : null)));
            }
            // The group is kept even if all its motions failed, then with an empty list.
            groups.Add(new MotionGroup(property.Name, list));
        }
        return groups;
    }

    private static List<HitArea> ReadHitAreas(JsonNode root, List<string> problems)
    {
        var list = new List<HitArea>();
        foreach (var area in Lenient(root, "HitAreas", problems))
            Try(problems, () => list.Add(new HitArea(area.String("Id"), area.OptionalString("Name") ?? "")));
        return list;
    }

    private static ModelLayout? ReadLayout(JsonNode root)
    {
        if (!root.TryGet("Layout", out var layout) || !layout.IsObject)
            return null;
        // A member that is not a number counts as absent and gives null, with no problem noted.
        float? Get(string name) => layout.TryGet(name, out var v) && v.Element.ValueKind == System.Text.Json.JsonValueKind.Number ? v.AsFloat() : null;
        return new ModelLayout(Get("CenterX"), Get("CenterY"), Get("X"), Get("Y"), Get("Width"), Get("Height"));
    }

    /// <summary>
    /// Catches only PuppixFormatException; other exceptions pass through to the caller.
    /// </summary>
    private static void Try(List<string> problems, Action read)
    {
        try
        {
            read();
        }
        catch (PuppixFormatException e)
        {
            problems.Add(e.Message);
        }
    }
}
