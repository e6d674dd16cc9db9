using Puppix.Rig;

namespace Puppix.Behaviours;

/// <summary>
/// Mouth from audio: the RMS of the playing source's latest samples times a gain, clamped to
/// 0..1 and smoothed, blended into the lip-sync parameters while the source plays.
/// </summary>
public sealed class LipSync
{
    public const int WindowSamples = 1024;
    private const float Quiet = 1e-3f;

    private readonly ParameterSet parameters;
    private readonly int[] targets;
    private readonly float[] window = new float[WindowSamples];

    public LipSync(PuppixModel model, IEnumerable<string> parameterIds)
    {
        ArgumentNullException.ThrowIfNull(model);
        parameters = model.Parameters;
        targets = model.ResolveParameters(parameterIds);
    }

    public IPlayingAudio? Source { get; set; }

    public float Gain { get; set; } = 7f;

    /// <summary>Time constant of the smoothing, seconds.</summary>
    public float SmoothingSeconds { get; set; } = 0.05f;

    public ParameterBlend Blend { get; set; } = ParameterBlend.Overwrite;

    /// <summary>The smoothed mouth opening, 0..1.</summary>
    public float Value { get; private set; }

    public int ParameterCount => targets.Length;

    internal void Update(float dt)
    {
        var source = Source;
        var playing = source is not null && source.IsPlaying;
        var target = 0f;
        if (playing)
        {
            var n = Math.Clamp(source!.ReadPlayedSamples(window), 0, window.Length);
            var sum = 0.0;
            for (var i = 0; i < n; i++)
                sum += window[i] * window[i];
            var level = n > 0 ? (float)Math.Sqrt(sum / n) * Gain : 0f;
            target = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        }
        Value += (target - Value) * Smoothing.Factor(dt, SmoothingSeconds);
        if (!playing && Value < Quiet)
        {
            Value = 0f;
            return;
        }
        var values = parameters.Values;
        foreach (var p in targets)
            values[p] = ParameterBlending.Apply(Blend, values[p], Value, 1f);
    }
}
