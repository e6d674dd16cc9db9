using Dawnbell.Engine;
using Dawnbell.Stage;
using Puppix;
using Puppix.Behaviours;
using Puppix.Physics;

namespace Dawnbell.Clocks;

/// <summary>
/// The character asleep: no motion, no blink, no look and no physics; eyes closed, head a little to one side, and a
/// slow breath posed only <see cref="PosesPerSecond"/> times a second, so the window is drawn that rarely. Everything
/// is given back when the screen closes (the character is the one the other screens show).
/// </summary>
public sealed class SleepingCharacter : Component
{
    /// <summary>
    /// Poses a second: one every 1.5 s, four a breath of <see cref="BreathSeconds"/> (out, half, in, half), which still
    /// looks alive; each pose costs the software rasteriser about 15 ms, so this keeps sleep mode under 2 % of a core.
    /// </summary>
    public const float PosesPerSecond = 2f / 3;

    public const float BreathSeconds = 6;

    private const int PosesPerBreath = (int)(BreathSeconds * PosesPerSecond);

    private static readonly string[] ClosedEyes = ["ParamEyeLOpen", "ParamEyeROpen"];
    private const string Breath = "ParamBreath";
    private const string HeadTilt = "ParamAngleZ";
    private const string HeadDown = "ParamAngleY";

    private PuppixMain main = null!;
    private PuppixModel? model;
    private EyeBlink? blink;
    private PhysicsRig? physics;
    private double elapsed;
    private double nextPose;

    /// <summary>Poses drawn so far.</summary>
    public int Poses { get; private set; }

    public static SleepingCharacter Attach(PuppixMain main)
    {
        main.Enabled = false;
        main.Input.Enabled = false;
        main.displayImage.Paused = true;
        var sleeping = main.Node.AddComponent<SleepingCharacter>();
        sleeping.main = main;
        return sleeping;
    }

    protected internal override void Start()
    {
        model = main.Stage.Character?.Model;
        if (model is null)
        {
            return;
        }

        model.Motions.Stop();
        model.LookAt?.Release();
        (blink, model.EyeBlink) = (model.EyeBlink, null);
        (physics, model.Physics) = (model.Physics, null);
        foreach (var eye in ClosedEyes)
        {
            model.Parameters.SetValue(eye, 0);
        }

        model.Parameters.SetValue(HeadTilt, 8);
        model.Parameters.SetValue(HeadDown, -6);
        Pose();
    }

    protected internal override void Update()
    {
        // The stage's own frame is off here; the character still shows once it is at its place.
        main.ShowCharacter();
        elapsed += Time.UnscaledDeltaTime;
        if (model is not null && World.Host.WindowVisible && elapsed >= nextPose)
        {
            Pose();
        }
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        foreach (var id in (string[])[.. ClosedEyes, Breath, HeadTilt, HeadDown])
        {
            if (model.Parameters.IndexOf(id) is var i and >= 0)
            {
                model.Parameters.SetValue(i, model.Parameters.GetDefault(i));
            }
        }

        model.EyeBlink ??= blink;
        model.Physics ??= physics;
        main.displayImage.Paused = false;
    }

    private void Pose()
    {
        nextPose = elapsed + (1 / PosesPerSecond);
        var phase = Poses % PosesPerBreath / (float)PosesPerBreath;
        model!.Parameters.SetValue(Breath, 0.5f - (0.5f * MathF.Cos(phase * 2 * MathF.PI)));
        model.Update(1 / PosesPerSecond);
        Poses++;
    }
}
