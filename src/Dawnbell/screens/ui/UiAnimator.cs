using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A small animator: named states that each run a timed curve, triggers that start a state, and hooks at a
/// state's start and end. The state's apply function gets the progress 0..1 every frame while it plays.
/// </summary>
public sealed class UiAnimator : Component
{
    private readonly Dictionary<string, (float Seconds, Action<float> Apply)> states = [];
    private readonly Dictionary<string, string> triggers = [];
    private float elapsed;

    /// <summary>Raised with the state's name when it starts and when it has finished.</summary>
    public event Action<string>? StateStarted;

    public event Action<string>? StateEnded;

    public string? CurrentState { get; private set; }

    public bool IsPlaying { get; private set; }

    public float Progress => CurrentState is { } s && states[s].Seconds > 0 ? Math.Min(elapsed / states[s].Seconds, 1f) : 1f;

    public void AddState(string name, float seconds, Action<float> apply) => states[name] = (seconds, apply);

    public void AddTrigger(string trigger, string state) => triggers[trigger] = state;

    public void SetTrigger(string trigger)
    {
        if (triggers.TryGetValue(trigger, out var state))
        {
            Play(state);
        }
        else
        {
            Log.Warning($"UiAnimator: no state for trigger \"{trigger}\" on {Node.Path}");
        }
    }

    /// <summary>Starts a state from its beginning; a state still playing is cut short without its end hook.</summary>
    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var def))
        {
            Log.Warning($"UiAnimator: no state \"{state}\" on {Node.Path}");
            return;
        }

        CurrentState = state;
        elapsed = 0;
        IsPlaying = true;
        def.Apply(0);
        StateStarted?.Invoke(state);
        if (CurrentState == state && IsPlaying)
        {
            Advance(0);
        }
    }

    protected internal override void Update() => Advance(Time.UnscaledDeltaTime);

    private void Advance(float dt)
    {
        if (!IsPlaying || CurrentState is not { } state)
        {
            return;
        }

        elapsed += dt;
        var progress = Progress;
        states[state].Apply(progress);
        World.RequestFrames();
        if (progress >= 1)
        {
            IsPlaying = false;
            StateEnded?.Invoke(state);
        }
    }
}
