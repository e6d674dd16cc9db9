using Puppix.Rig;

namespace Puppix.Motions;

/// <summary>
/// Plays named clips on a model: play at once, cross-fade to a clip, queue a clip to follow the
/// current one. Reports what plays, when a motion ends and the motions' user-data events.
/// Running motions are applied in start order; steady-state updates do not allocate.
/// </summary>
public sealed class ClipPlayer
{
    public const int MaxPlaying = 8;
    private const int MaxEventsPerFrame = 32;

    private readonly Dictionary<string, ClipEntry> clips = new(StringComparer.Ordinal);
    private readonly List<string> names = [];
    private readonly PlayingMotion[] playing = new PlayingMotion[MaxPlaying];
    private readonly string[] ended = new string[2 * MaxPlaying];
    private readonly (string Clip, string Value)[] events = new (string, string)[MaxEventsPerFrame];
    private readonly ParameterSet parameters;
    private readonly PartSet parts;
    private int count;
    private int endedCount;
    private int eventCount;
    private ClipEntry? queued;
    private bool queuedLoop;

    internal ClipPlayer(ParameterSet parameters, PartSet parts)
    {
        this.parameters = parameters;
        this.parts = parts;
        for (var i = 0; i < playing.Length; i++)
            playing[i] = new PlayingMotion();
    }

    /// <summary>Raised with the clip name when a motion ends or is cut off.</summary>
    public event Action<string>? MotionEnded;

    /// <summary>Raised with the clip name and the event value when a user-data event passes.</summary>
    public event Action<string, string>? UserDataEvent;

    public IReadOnlyList<string> ClipNames => names;

    /// <summary>True while a motion runs or one is queued.</summary>
    public bool IsPlaying => count > 0 || queued is not null;

    /// <summary>True while a motion that does not loop runs or is queued (a gesture rather than an idle).</summary>
    public bool PlaysOnce
    {
        get
        {
            for (var i = 0; i < count; i++)
            {
                if (!playing[i].Loop)
                    return true;
            }
            return queued is not null && !queuedLoop;
        }
    }

    /// <summary>The newest motion that is not fading out, or null.</summary>
    public string? Current => Newest()?.Entry.Name;

    /// <summary>Play time of <see cref="Current"/> in seconds.</summary>
    public float CurrentTime => Newest()?.Time ?? 0f;

    /// <summary>The model opacity that motions set in the last update.</summary>
    public float ModelOpacity { get; private set; } = 1f;

    internal int[] EyeBlinkParameters { get; set; } = [];

    internal int[] LipSyncParameters { get; set; } = [];

    /// <summary>Registers a clip; fade times given here override the motion file's own.</summary>
    public void Add(string name, MotionClip clip, float? fadeInTime = null, float? fadeOutTime = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.ContainsKey(name))
            names.Add(name);
        clips[name] = new ClipEntry(name, clip, fadeInTime ?? clip.FadeInTime, fadeOutTime ?? clip.FadeOutTime, parameters, parts);
    }

    public bool Contains(string name) => clips.ContainsKey(name);

    public MotionFade? GetFade(string name) => clips.TryGetValue(name, out var e) ? e.Fade : null;

    public MotionClip? GetClip(string name) => clips.TryGetValue(name, out var e) ? e.Clip : null;

    /// <summary>Ends every motion at once and starts the clip; loop defaults to the clip's own flag.</summary>
    public bool Play(string name, bool? loop = null) => Start(name, loop, crossFade: false);

    /// <summary>Fades running motions out over their fade-out times while the clip fades in.</summary>
    public bool CrossFade(string name, bool? loop = null) => Start(name, loop, crossFade: true);

    /// <summary>
    /// Starts the clip when the current motion begins its fade-out (or at the end of a loop
    /// cycle), cross-fading; at once when nothing plays. A later call replaces the queued clip.
    /// </summary>
    public bool Queue(string name, bool? loop = null)
    {
        if (!clips.TryGetValue(name, out var entry))
            return false;
        queued = entry;
        queuedLoop = loop ?? entry.Clip.Loop;
        return true;
    }

    /// <summary>The clip waiting to start after the current one, or null.</summary>
    public string? QueuedClip => queued?.Name;

    /// <summary>Fades every motion out and drops the queued clip.</summary>
    public void Stop()
    {
        queued = null;
        for (var i = 0; i < count; i++)
            playing[i].Stop();
    }

    internal void Update(float dt)
    {
        ModelOpacity = 1f;
        eventCount = 0;
        var wrapped = Advance(dt);
        StartQueued(wrapped);
        for (var i = 0; i < count;)
        {
            if (playing[i].Remaining() <= 0f)
                Remove(i);
            else
                i++;
        }
        for (var i = 0; i < count; i++)
            Apply(playing[i]);
        Report();
    }

    private bool Start(string name, bool? loop, bool crossFade)
    {
        if (!clips.TryGetValue(name, out var entry))
            return false;
        queued = null;
        StartEntry(entry, loop ?? entry.Clip.Loop, crossFade);
        return true;
    }

    private void StartEntry(ClipEntry entry, bool loop, bool crossFade)
    {
        if (crossFade)
        {
            for (var i = 0; i < count; i++)
                playing[i].Stop();
        }
        else
        {
            while (count > 0)
                Remove(0);
        }
        if (count == MaxPlaying)
            Remove(0);
        playing[count++].Start(entry, loop);
    }

    private PlayingMotion? Newest()
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (!playing[i].IsStopping)
                return playing[i];
        }
        return null;
    }

    /// <summary>Advances play times and collects passed events; true when the newest loop wrapped.</summary>
    private bool Advance(float dt)
    {
        var wrapped = false;
        for (var i = 0; i < count; i++)
        {
            var m = playing[i];
            var before = m.SampleTime();
            m.Time += dt;
            var after = m.SampleTime();
            var clip = m.Entry.Clip;
            if (m.Loop && after < before)
            {
                CollectEvents(m, before, clip.Duration);
                CollectEvents(m, -1f, after);
                wrapped |= i == count - 1;
            }
            else
            {
                CollectEvents(m, before, after);
            }
        }
        return wrapped;
    }

    private void CollectEvents(PlayingMotion m, float after, float upTo)
    {
        foreach (var e in m.Entry.Clip.Events)
        {
            if (e.Time > after && e.Time <= upTo && eventCount < events.Length)
                events[eventCount++] = (m.Entry.Name, e.Value);
        }
    }

    private void StartQueued(bool newestWrapped)
    {
        if (queued is null)
            return;
        var current = Newest();
        var due = current is null
            || (current.Loop ? newestWrapped : current.Remaining() <= MathF.Max(current.Entry.Fade.FadeOutTime, 0f));
        if (!due)
            return;
        var entry = queued;
        queued = null;
        StartEntry(entry, queuedLoop, crossFade: true);
    }

    private void Remove(int index)
    {
        var m = playing[index];
        if (endedCount < ended.Length)
            ended[endedCount++] = m.Entry.Name;
        Array.Copy(playing, index + 1, playing, index, count - index - 1);
        playing[--count] = m;
    }

    private void Apply(PlayingMotion m)
    {
        var weight = m.Weight();
        var time = m.SampleTime();
        var curves = m.Entry.Clip.Curves;
        var targets = m.Entry.Targets;
        var values = parameters.Values;
        var opacities = parts.Opacities;
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target < 0)
                continue;
            var curve = curves[i];
            var v = curve.Evaluate(time);
            var w = m.CurveWeight(curve, weight);
            switch (curve.Target)
            {
                case CurveTarget.Parameter:
                    values[target] += (v - values[target]) * w;
                    break;
                case CurveTarget.PartOpacity:
                    opacities[target] += (v - opacities[target]) * w;
                    break;
                default:
                    ApplyModelCurve(target, v, w, values);
                    break;
            }
        }
    }

    /// <summary>EyeBlink scales the eye-blink parameters, LipSync drives the lip-sync ones.</summary>
    private void ApplyModelCurve(int target, float v, float w, float[] values)
    {
        switch (target)
        {
            case ClipEntry.ModelEyeBlink:
                foreach (var p in EyeBlinkParameters)
                    values[p] *= 1f + ((v - 1f) * w);
                break;
            case ClipEntry.ModelLipSync:
                foreach (var p in LipSyncParameters)
                    values[p] += (v - values[p]) * w;
                break;
            default:
                ModelOpacity += (v - ModelOpacity) * w;
                break;
        }
    }

    private void Report()
    {
        for (var i = 0; i < eventCount; i++)
            UserDataEvent?.Invoke(events[i].Clip, events[i].Value);
        // Handlers may start clips and so end more motions; those are reported in the same loop.
        for (var i = 0; i < endedCount; i++)
            MotionEnded?.Invoke(ended[i]);
        endedCount = 0;
    }
}
