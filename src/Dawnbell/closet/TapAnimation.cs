using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Stage;

namespace Dawnbell.Closet;

/// <summary>
/// How a costume character answers a press on her: on the frame the first pointer goes down over her head she plays
/// one of her head reactions, over her body she stops what she plays and plays one of her body reactions (where head
/// and body overlap, both, the body last), then goes back to idling. The reactions are her motion groups "Tap@Head" and
/// "Tap@Body"; the areas are her hit areas named "Head" and "Body" (one drawable each, the first). Her voice answers
/// through her voice set's touch line. Only a costume of the closet is answered so; the sample and the user's own
/// characters keep their own tap behaviour.
/// </summary>
public sealed class TapAnimation : Component
{
    public enum HitArea
    {
        Head = 0,
        Body = 1,
    }

    /// <summary>How many hits under the pointer are looked at.</summary>
    public const int MaxHits = 4;

    private readonly Dictionary<string, HitArea> hasHitDrawables = new(StringComparer.Ordinal);
    private CharacterInstance? bound;

    public IReadOnlyList<string> tapHeadMotions { get; private set; } = [];

    public IReadOnlyList<string> tapBodyMotions { get; private set; } = [];

    /// <summary>The drawables that are her head and body.</summary>
    public IReadOnlyDictionary<string, HitArea> HitDrawables => hasHitDrawables;

    private PuppixStage Stage => PuppixStage.Of(World);

    /// <summary>Puts the reactions on a screen that shows the character.</summary>
    public static TapAnimation Build(Node canvas) => canvas.AddChild(nameof(TapAnimation)).AddComponent<TapAnimation>();

    /// <summary>The reaction motion files of an area, from the character's motion groups.</summary>
    public static IReadOnlyList<string> Reactions(Puppix.Settings.ModelSettings settings, HitArea area)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var group = (settings.MotionGroups ?? []).FirstOrDefault(g => g.Name == "Tap@" + area);
        return [.. (group?.Motions ?? []).Select(m => m.File)];
    }

    /// <summary>Plays the reaction of <paramref name="area"/>; false when she has none.</summary>
    public bool React(HitArea area)
    {
        var motions = area == HitArea.Head ? tapHeadMotions : tapBodyMotions;
        if (Stage.Brisel is not { } brisel || motions.Count == 0)
        {
            return false;
        }

        var random = World.Services.TryGet<Random>() ?? Random.Shared;
        if (area == HitArea.Body)
        {
            Stage.Character?.Model.Motions.Stop();
        }

        return brisel.TryStartMotion(new BriselModel.MotionRequest(motions[random.Next(motions.Count)], null, BriselModel.Priority.Normal, PriorityOverride: true));
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(Stage.Character, bound))
        {
            Bind(Stage.Character);
        }

        if (hasHitDrawables.Count == 0 || World.FindObjectOfType<PuppixMain>()?.displayImage is not { } view)
        {
            return;
        }

        foreach (var down in World.Input.Events.Where(e => e is { Kind: InputEventKind.PointerDown, Pointer: 0 }))
        {
            if (view.ToModel(down.Position) is not { } point)
            {
                continue;
            }

            foreach (var area in Hits(point))
            {
                React(area);
            }
        }
    }

    /// <summary>The areas under a point in model units, in the order of the hits (at most <see cref="MaxHits"/> hits are looked at).</summary>
    public List<HitArea> Hits(System.Numerics.Vector2 point)
    {
        var areas = new List<HitArea>();
        if (Stage.Character?.Model is not { } model)
        {
            return areas;
        }

        Span<int> found = stackalloc int[model.Drawables.Count];
        var count = Math.Min(model.HitTest(point.X, point.Y, found), MaxHits);
        foreach (var index in found[..count])
        {
            if (hasHitDrawables.TryGetValue(model.Drawables[index].Id, out var area))
            {
                areas.Add(area);
            }
        }

        return areas;
    }

    /// <summary>Takes the head and body of a character of the closet's; none for any other.</summary>
    private void Bind(CharacterInstance? character)
    {
        bound = character;
        hasHitDrawables.Clear();
        tapHeadMotions = tapBodyMotions = [];
        if (character is null || new Wardrobe(World).WornCostume is "" or Wardrobe.SampleCostume)
        {
            return;
        }

        foreach (var area in Enum.GetValues<HitArea>())
        {
            if (character.Settings.HitAreas.FirstOrDefault(h => h.Name == area.ToString()) is { } hit)
            {
                hasHitDrawables.TryAdd(hit.Id, area);
            }
        }

        tapHeadMotions = Reactions(character.Settings, HitArea.Head);
        tapBodyMotions = Reactions(character.Settings, HitArea.Body);
    }
}
