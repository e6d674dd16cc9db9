using Puppix.Rig;

namespace Puppix.Behaviours;

/// <summary>
/// Automatic eye blink: open for a random natural interval, then closing, closed and opening.
/// The eye openness (1 open, 0 closed) is blended into the eye-blink parameters.
/// </summary>
public sealed class EyeBlink
{
    public const float ClosingSeconds = 0.1f;
    public const float ClosedSeconds = 0.05f;
    public const float OpeningSeconds = 0.15f;
    public const float MinIntervalSeconds = 1f;
    public const float MaxIntervalSeconds = 10f;

    private readonly ParameterSet parameters;
    private readonly int[] targets;
    private readonly Random random;
    private float timeInState;
    private float interval;

    /// <summary>Drives the given parameters of the model; ids it lacks are skipped.</summary>
    public EyeBlink(PuppixModel model, IEnumerable<string> parameterIds, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        parameters = model.Parameters;
        targets = model.ResolveParameters(parameterIds);
        this.random = random ?? new Random();
        interval = NextInterval();
    }

    /// <summary>Mean time the eyes stay open between blinks.</summary>
    public float MeanIntervalSeconds { get; set; } = 4f;

    public ParameterBlend Blend { get; set; } = ParameterBlend.Multiply;

    public EyeBlinkState State { get; private set; }

    /// <summary>1 with eyes open, 0 closed.</summary>
    public float Openness { get; private set; } = 1f;

    public int ParameterCount => targets.Length;

    internal void Update(float dt)
    {
        timeInState += dt;
        while (true)
        {
            var length = State switch
            {
                EyeBlinkState.Open => interval,
                EyeBlinkState.Closing => ClosingSeconds,
                EyeBlinkState.Closed => ClosedSeconds,
                _ => OpeningSeconds,
            };
            if (timeInState < length)
                break;
            timeInState -= length;
            State = (EyeBlinkState)(((int)State + 1) % 4);
            if (State == EyeBlinkState.Open)
                interval = NextInterval();
        }
        Openness = State switch
        {
            EyeBlinkState.Open => 1f,
            EyeBlinkState.Closing => 1f - (timeInState / ClosingSeconds),
            EyeBlinkState.Closed => 0f,
            _ => timeInState / OpeningSeconds,
        };
        var values = parameters.Values;
        foreach (var p in targets)
            values[p] = ParameterBlending.Apply(Blend, values[p], Openness, 1f);
    }

    /// <summary>Exponentially distributed around the mean, within 1..10 s.</summary>
    private float NextInterval() =>
        Math.Clamp(-MathF.Log(1f - (float)random.NextDouble()) * MeanIntervalSeconds, MinIntervalSeconds, MaxIntervalSeconds);
}
