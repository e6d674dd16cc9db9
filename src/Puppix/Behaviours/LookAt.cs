namespace Puppix.Behaviours;

/// <summary>
/// Turns the face toward a target point. The target is in view terms: (0, 0) at the model's
/// centre, x to the right and y upwards, -1..1 at the edges. The followed point is smoothed
/// and returns to rest (0, 0) when the target is released.
/// </summary>
public sealed class LookAt
{
    private readonly PuppixModel model;
    private readonly List<LookParameter> lookParameters = [];
    private float targetX, targetY;

    public LookAt(PuppixModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        this.model = model;
    }

    public IReadOnlyList<LookParameter> Parameters => lookParameters;

    /// <summary>Time constant of the smoothing, seconds.</summary>
    public float SmoothingSeconds { get; set; } = 0.15f;

    public bool IsActive { get; private set; }

    public float X { get; private set; }

    public float Y { get; private set; }

    /// <summary>Adds the parameter or changes its factor and axis; false when the model lacks it.</summary>
    public bool Set(string id, float factor, LookAxis axis)
    {
        var index = model.Parameters.IndexOf(id);
        if (index < 0)
            return false;
        var entry = new LookParameter(id, index, factor, axis);
        var existing = lookParameters.FindIndex(p => p.Index == index);
        if (existing >= 0)
            lookParameters[existing] = entry;
        else
            lookParameters.Add(entry);
        return true;
    }

    public bool Remove(string id) => lookParameters.RemoveAll(p => p.Id == id) > 0;

    public void SetTarget(float x, float y)
    {
        targetX = Math.Clamp(x, -1f, 1f);
        targetY = Math.Clamp(y, -1f, 1f);
        IsActive = true;
    }

    public void Release() => IsActive = false;

    internal void Update(float dt)
    {
        var k = Smoothing.Factor(dt, SmoothingSeconds);
        X += ((IsActive ? targetX : 0f) - X) * k;
        Y += ((IsActive ? targetY : 0f) - Y) * k;
        var values = model.Parameters.Values;
        for (var i = 0; i < lookParameters.Count; i++)
        {
            var p = lookParameters[i];
            var component = p.Axis switch
            {
                LookAxis.X => X,
                LookAxis.Y => Y,
                _ => X * Y,
            };
            values[p.Index] += p.Factor * component;
        }
    }
}
