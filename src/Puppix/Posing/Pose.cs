using Puppix.Json;
using Puppix.Rig;

namespace Puppix.Posing;

/// <summary>
/// Pose groups (*.pose3.json): in each group one part is shown, the one motions raise most
/// (the first when none is raised). It fades in over the fade time while every other member is
/// kept at no more than 1 - shown, so the pair never leaves a see-through gap. Linked parts copy
/// their part's opacity.
/// </summary>
public sealed class Pose
{
    public const float DefaultFadeTime = 0.5f;

    private readonly Member[][] groups;
    private readonly float[][] state;
    private readonly int[] shown;

    private Pose(float fadeInTime, Member[][] groups)
    {
        FadeInTime = fadeInTime;
        this.groups = groups;
        state = new float[groups.Length][];
        shown = new int[groups.Length];
        for (var g = 0; g < groups.Length; g++)
        {
            state[g] = new float[groups[g].Length];
            if (state[g].Length > 0)
                state[g][0] = 1f;
        }
    }

    public float FadeInTime { get; }

    public int GroupCount => groups.Length;

    /// <summary>Reads a pose file against a model's parts; ids the model lacks are skipped.</summary>
    public static Pose Read(string text, string file, PartSet parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return JsonNode.ReadObject(text, file, root => ReadRoot(root, parts));
    }

    private static Pose ReadRoot(JsonNode root, PartSet parts)
    {
        var groups = new List<Member[]>();
        foreach (var groupNode in root.Array("Groups"))
        {
            if (groupNode.Element.ValueKind != System.Text.Json.JsonValueKind.Array)
                throw groupNode.Error("expected an array of parts");
            var members = new List<Member>();
            var i = 0;
            foreach (var item in groupNode.Element.EnumerateArray())
            {
                var node = groupNode.Item(i++, item);
                var part = parts.IndexOf(node.String("Id"));
                if (part < 0)
                    continue;
                var links = new List<int>();
                foreach (var link in node.StringArray("Link"))
                {
                    if (parts.IndexOf(link) is var l and >= 0)
                        links.Add(l);
                }
                members.Add(new Member(part, [.. links]));
            }
            if (members.Count > 0)
                groups.Add([.. members]);
        }
        return new Pose(root.Float("FadeInTime", DefaultFadeTime), [.. groups]);
    }

    /// <summary>The member index shown in a group.</summary>
    public int GetShown(int group) => shown[group];

    internal void Update(float dt, PartSet parts)
    {
        var opacities = parts.Opacities;
        for (var g = 0; g < groups.Length; g++)
        {
            var members = groups[g];
            var s = state[g];
            var best = -1;
            var bestValue = 0f;
            for (var m = 0; m < members.Length; m++)
            {
                if (opacities[members[m].Part] > bestValue)
                {
                    best = m;
                    bestValue = opacities[members[m].Part];
                }
            }
            if (best >= 0)
                shown[g] = best;
            var on = shown[g];
            s[on] = FadeInTime > 0 ? MathF.Min(1f, s[on] + (dt / FadeInTime)) : 1f;
            for (var m = 0; m < members.Length; m++)
            {
                if (m != on)
                    s[m] = MathF.Min(s[m], 1f - s[on]);
                opacities[members[m].Part] = s[m];
                foreach (var link in members[m].Links)
                    opacities[link] = s[m];
            }
        }
    }

    private readonly record struct Member(int Part, int[] Links);
}
