using Dawnbell.Engine;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// A character's motions sorted by the marketplace naming convention: a motion group is named after the gesture that
/// plays it ("Tap", "FlickUp", ...), optionally narrowed to a hit area by "@" and the area's name ("Tap@Head").
/// Built once per model from its settings.
/// </summary>
public sealed class BriselModelData
{
    public const string TRIGGER_IDLE = "Idle";
    public const string TRIGGER_TAP = "Tap";
    public const string TRIGGER_FLICK = "Flick";
    public const string TRIGGER_FLICK_UP = "FlickUp";
    public const string TRIGGER_FLICK_DOWN = "FlickDown";
    public const string TRIGGER_FLICK_LEFT = "FlickLeft";
    public const string TRIGGER_FLICK_RIGHT = "FlickRight";
    public const string TRIGGER_FLICK3 = "Flick3";
    public const string TRIGGER_PINCH_IN = "PinchIn";
    public const string TRIGGER_PINCH_OUT = "PinchOut";
    public const string TRIGGER_SHAKE = "Shake";
    public const string HitAreaPrefix = "HitArea";

    /// <summary>Each trigger's priority and whether it overrides a running motion of equal priority.</summary>
    public static readonly IReadOnlyDictionary<string, (BriselModel.Priority Priority, bool Override)> Triggers = new Dictionary<string, (BriselModel.Priority, bool)>
    {
        [TRIGGER_IDLE] = (BriselModel.Priority.Idle, false),
        [TRIGGER_TAP] = (BriselModel.Priority.Normal, true),
        [TRIGGER_FLICK] = (BriselModel.Priority.Normal, true),
        [TRIGGER_FLICK_UP] = (BriselModel.Priority.Normal, true),
        [TRIGGER_FLICK_DOWN] = (BriselModel.Priority.Normal, true),
        [TRIGGER_FLICK_LEFT] = (BriselModel.Priority.Normal, true),
        [TRIGGER_FLICK_RIGHT] = (BriselModel.Priority.Normal, true),
        [TRIGGER_FLICK3] = (BriselModel.Priority.Normal, false),
        [TRIGGER_PINCH_IN] = (BriselModel.Priority.Normal, false),
        [TRIGGER_PINCH_OUT] = (BriselModel.Priority.Normal, false),
        [TRIGGER_SHAKE] = (BriselModel.Priority.Normal, false),
    };

    /// <summary>The triggers whose motions may be narrowed to a hit area.</summary>
    public static readonly IReadOnlySet<string> PositionTriggers = new HashSet<string>
    {
        TRIGGER_TAP, TRIGGER_FLICK, TRIGGER_FLICK_UP, TRIGGER_FLICK_DOWN, TRIGGER_FLICK_LEFT, TRIGGER_FLICK_RIGHT, TRIGGER_FLICK3,
    };

    private readonly Dictionary<string, List<MotionInfo>> general = [];
    private readonly Dictionary<string, Dictionary<string, List<MotionInfo>>> positions = [];

    private BriselModelData(List<MotionInfo> motions, List<HitArea> hitAreas, string? idleClip)
    {
        this.motions = motions;
        this.hitAreas = hitAreas;
        FirstIdleClip = idleClip;
        foreach (var motion in motions.Where(m => Triggers.ContainsKey(m.TriggerName)))
        {
            if (motion.PositionName is null)
            {
                general.TryAdd(motion.TriggerName, []);
                general[motion.TriggerName].Add(motion);
            }
            else if (PositionTriggers.Contains(motion.TriggerName))
            {
                var table = positions.TryGetValue(motion.TriggerName, out var t) ? t : positions[motion.TriggerName] = [];
                table.TryAdd(motion.PositionName, []);
                table[motion.PositionName].Add(motion);
            }
        }
    }

    /// <summary>One motion entry of the settings.</summary>
    public sealed record MotionInfo(string File, float? FadeInTime, float? FadeOutTime, string GroupName, string TriggerName, string? PositionName, string? Sound);

    /// <summary>Every motion entry of every group, in settings order.</summary>
    public IReadOnlyList<MotionInfo> motions { get; }

    public IReadOnlyList<HitArea> hitAreas { get; }

    /// <summary>The clip of the first entry of the "Idle" group, or null when there is none.</summary>
    public string? FirstIdleClip { get; }

    /// <summary>False when the settings have no motion table: nothing is ever requested.</summary>
    public bool HasMotions => motions.Count > 0 || FirstIdleClip is not null;

    /// <summary>Sorts a model's motions; null (logged) when its settings have no "Motions" table.</summary>
    public static BriselModelData? Build(ModelSettings settings)
    {
        if (settings.MotionGroups is not { } groups)
        {
            Log.Error($"失敗 - {settings.File} has no Motions");
            return null;
        }

        var motions = new List<MotionInfo>();
        foreach (var group in groups)
        {
            var pieces = group.Name.Split('@');
            var (trigger, position) = pieces.Length == 2 ? (pieces[0], pieces[1]) : (group.Name, null);
            motions.AddRange(group.Motions.Select(m => new MotionInfo(m.File, m.FadeInTime, m.FadeOutTime, group.Name, trigger, position, m.Sound)));
        }

        var areas = settings.HitAreas.Select(Named).ToList();
        var idle = groups.FirstOrDefault(g => g.Name == TRIGGER_IDLE)?.Motions.FirstOrDefault()?.File;
        return new BriselModelData(motions, areas, idle is null ? null : CharacterInstance.ClipName(idle));
    }

    /// <summary>A hit area with its name: an empty name on an id beginning "HitArea" is the rest of the id ("HitAreaHead" names "Head").</summary>
    public static HitArea Named(HitArea area) =>
        area.Name.Length == 0 && area.Id.StartsWith(HitAreaPrefix, StringComparison.Ordinal) ? area with { Name = area.Id[HitAreaPrefix.Length..] } : area;

    /// <summary>The name of the first hit area with this drawable id, or null.</summary>
    public string? GetHitPositionName(string? drawableId) =>
        drawableId is null ? null : hitAreas.FirstOrDefault(a => a.Id == drawableId)?.Name;

    /// <summary>
    /// A motion of the trigger chosen uniformly at random: among the entries narrowed to <paramref name="position"/>
    /// when the trigger has such, else among its general entries; null when the list is empty.
    /// </summary>
    public BriselModel.MotionRequest? GetRandomMotion(string trigger, Random random, string? position = null)
    {
        var list = position is not null && positions.TryGetValue(trigger, out var table) && table.TryGetValue(position, out var narrowed)
            ? narrowed
            : general.GetValueOrDefault(trigger);
        if (list is not { Count: > 0 } || !Triggers.TryGetValue(trigger, out var rule))
        {
            return null;
        }

        var motion = list[random.Next(list.Count)];
        return new BriselModel.MotionRequest(motion.File, motion.Sound, rule.Priority, rule.Override);
    }
}
