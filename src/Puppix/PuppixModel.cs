using Puppix.Behaviours;
using Puppix.Data;
using Puppix.Drawing;
using Puppix.Expressions;
using Puppix.Motions;
using Puppix.Physics;
using Puppix.Posing;
using Puppix.Rig;

namespace Puppix;

/// <summary>
/// A live character built from model data: parameters, parts, drawables, the clip player, the
/// expressions and the optional automatic behaviours. <see cref="Update"/> runs, in this order:
/// parameters, motions, expressions, eye blink, lip sync, look, physics, pose, deformation,
/// then rebuilds the draw list.
/// </summary>
public sealed class PuppixModel
{
    private readonly Drawable[] drawables;
    private readonly Dictionary<string, int> drawableIndex = new(StringComparer.Ordinal);
    private readonly Deformation deformation;

    public PuppixModel(ModelData data, IReadOnlyList<ITexture?>? textures = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Parameters = new ParameterSet(data.Parameters);
        Parts = new PartSet(data.Parts);
        drawables = new Drawable[data.Meshes.Count];
        for (var i = 0; i < drawables.Length; i++)
        {
            drawables[i] = new Drawable(data.Meshes[i], i);
            drawableIndex[drawables[i].Id] = i;
        }
        Textures = textures ?? [];
        deformation = new Deformation(data, drawables);
        DrawList = new DrawList(drawables, Textures);
        Motions = new ClipPlayer(Parameters, Parts);
        Expressions = new ExpressionPlayer(Parameters);
        Update(0f);
    }

    public ModelData Data { get; }

    public float CanvasWidth => Data.CanvasWidth;

    public float CanvasHeight => Data.CanvasHeight;

    public ParameterSet Parameters { get; }

    public PartSet Parts { get; }

    public IReadOnlyList<Drawable> Drawables => drawables;

    /// <summary>Textures by the model data's texture index; null where one failed to load.</summary>
    public IReadOnlyList<ITexture?> Textures { get; }

    public ClipPlayer Motions { get; }

    public ExpressionPlayer Expressions { get; }

    public EyeBlink? EyeBlink { get; set; }

    public LipSync? LipSync { get; set; }

    public LookAt? LookAt { get; set; }

    public PhysicsRig? Physics { get; set; }

    public Pose? Pose { get; set; }

    /// <summary>The draw items of the last update.</summary>
    public DrawList DrawList { get; }

    /// <summary>Parameters that "EyeBlink" model curves of motions scale.</summary>
    public IReadOnlyList<int> EyeBlinkParameters => Motions.EyeBlinkParameters;

    /// <summary>Parameters that "LipSync" model curves of motions drive.</summary>
    public IReadOnlyList<int> LipSyncParameters => Motions.LipSyncParameters;

    public int IndexOfDrawable(string id) => drawableIndex.TryGetValue(id, out var i) ? i : -1;

    public Drawable? GetDrawable(string id) => drawableIndex.TryGetValue(id, out var i) ? drawables[i] : null;

    /// <summary>Names the eye-blink and lip-sync parameter groups; ids the model lacks are skipped.</summary>
    public void SetParameterGroups(IEnumerable<string> eyeBlink, IEnumerable<string> lipSync)
    {
        Motions.EyeBlinkParameters = ResolveParameters(eyeBlink);
        Motions.LipSyncParameters = ResolveParameters(lipSync);
    }

    /// <summary>Advances everything by <paramref name="dt"/> seconds of animation time.</summary>
    public void Update(float dt)
    {
        dt = float.IsFinite(dt) && dt > 0 ? dt : 0f;
        Parameters.BeginFrame();
        Parts.BeginFrame();
        Motions.Update(dt);
        Expressions.Update(dt);
        EyeBlink?.Update(dt);
        LipSync?.Update(dt);
        LookAt?.Update(dt);
        Parameters.Clamp();
        Physics?.Update(dt);
        Pose?.Update(dt, Parts);
        Parameters.EndFrame();
        deformation.Update(Parameters, Parts, Math.Clamp(Motions.ModelOpacity, 0f, 1f));
        DrawList.Build();
    }

    /// <summary>
    /// The drawables under a model-space point, topmost first, tested on their deformed
    /// triangles; transparent drawables are never hit. Returns how many were written.
    /// </summary>
    public int HitTest(float x, float y, Span<int> hits) => HitTester.HitTest(DrawList, x, y, hits);

    /// <summary>True when the point lies on a deformed triangle of the visible drawable.</summary>
    public bool HitTest(string drawableId, float x, float y) =>
        drawableIndex.TryGetValue(drawableId, out var i) && HitTester.Contains(drawables[i], x, y);

    internal int[] ResolveParameters(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var list = new List<int>();
        foreach (var id in ids)
        {
            var i = Parameters.IndexOf(id);
            if (i >= 0 && !list.Contains(i))
                list.Add(i);
        }
        return [.. list];
    }
}
