/*
 * Runs one long scenario in which motions, blinking, gaze, lip sync, hit testing and part opacity
 * act together on the same model. Its steps depend on each other: idle plays first, a tap
 * cross-fades in a clip with idle queued behind it, then the gaze target is set and a long idle
 * stretch follows. Run advances the model frame by frame and calls a tracker after each frame, so
 * peaks between the checks are caught as well.
 */
using Puppix.Behaviours;
using Puppix.Tests.Behaviours;
using Puppix.Tests.Support;

namespace Puppix.Tests;

/// <summary>The fixture character driven the way the app drives it, frame by frame.</summary>
public class CharacterTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_fixture_idles_reacts_to_a_tap_blinks_looks_and_talks()
    {
        var result = FixtureLoader.Load(seed: 3);
        Assert.Empty(result.Errors);
        var model = result.Model!;
        var settings = result.Settings!;
        var ended = new List<string>();
        var events = new List<string>();
        model.Motions.MotionEnded += ended.Add;
        model.Motions.UserDataEvent += (_, value) => events.Add(value);
        model.LookAt!.Set("ParamEyeBallX", 1f, LookAxis.X);
        // Starts silent; switching IsPlaying on later stands for speech beginning with the tap.
        var audio = new LipSyncTests.SineAudio(0.1f) { IsPlaying = false };
        model.LipSync!.Source = audio;

        Assert.True(model.Motions.CrossFade("idle", loop: true));
        var minEye = 1f;
        var maxAngleZ = 0f;
        Run(model, 3f, () =>
        {
            minEye = MathF.Min(minEye, model.Parameters.GetValue("ParamEyeLOpen"));
            maxAngleZ = MathF.Max(maxAngleZ, model.Parameters.GetValue("ParamAngleZ"));
        });
        Assert.Equal("idle", model.Motions.Current);
        Assert.InRange(maxAngleZ, 9.5f, 10f);

        // A tap on the face: its hit area names the motion group, the clip cross-fades in and idle follows.
        var buffer = new int[4];
        // HitTest fills the buffer with drawable indices and returns how many it wrote, so only
        // that part is turned into ids.
        var hitIds = buffer[..model.HitTest(100f, 100f, buffer)].Select(h => model.Drawables[h].Id).ToList();
        var area = settings.HitAreas.First(a => hitIds.Contains(a.Id));
        Assert.Equal("Head", area.Name);
        var group = settings.MotionGroups!.First(g => g.Name == $"Tap@{area.Name}");
        var clip = Puppix.Settings.PackagePath.ClipName(group.Motions[0].File);
        Assert.True(model.Motions.CrossFade(clip));
        // Queued after the cross-fade so that idle takes over when the tap clip ends, not before.
        Assert.True(model.Motions.Queue("idle", loop: true));
        audio.IsPlaying = true;
        var maxAngleX = 0f;
        var maxMouth = 0f;
        void Track()
        {
            maxAngleX = MathF.Max(maxAngleX, model.Parameters.GetValue("ParamAngleX"));
            maxMouth = MathF.Max(maxMouth, model.Parameters.GetValue("ParamMouthOpenY"));
        }
        // At 0.45 seconds the tap clip is still current; 0.25 seconds later idle must have taken
        // over, so the change falls between these two checks.
        Run(model, 0.45f, Track);
        Assert.Equal("tap", model.Motions.Current);
        Run(model, 0.25f, Track);
        Assert.True(model.Parts.GetOpacity(model.Parts.IndexOf("PartArmB")) > 0.5f);
        Assert.Equal("idle", model.Motions.Current);
        Assert.InRange(maxAngleX, 25f, 30f);
        // The sine's level is 0.1 / 1.414 * 7, about 0.495, so the peak must come close to it
        // within this short run.
        Assert.InRange(maxMouth, 0.45f, 0.5f);
        Assert.Equal(["tap-half"], events);

        audio.IsPlaying = false;
        model.LookAt.SetTarget(1f, 0f);
        Run(model, 1.5f, () => minEye = MathF.Min(minEye, model.Parameters.GetValue("ParamEyeLOpen")));
        // Idle is listed first because the tap cut it off; the tap follows when the queued idle
        // replaces it. The second idle loops and has not ended.
        Assert.Equal(["idle", "tap"], ended);
        Assert.Equal("idle", model.Motions.Current);
        Assert.Equal(1f, model.Parameters.GetValue("ParamEyeBallX"), 2);
        Assert.Equal(0f, model.Parameters.GetValue("ParamMouthOpenY"), 3);
        Run(model, 8f, () => minEye = MathF.Min(minEye, model.Parameters.GetValue("ParamEyeLOpen")));
        // The lowest eye value is gathered over 3, 1.5 and 8 seconds of idling, long enough for at
        // least one full blink with this seed.
        Assert.Equal(0f, minEye, 2);
        Assert.True(model.Parts.GetOpacity(model.Parts.IndexOf("PartArmA")) > 0.99f);
    }

    private static void Run(PuppixModel model, float seconds, Action afterFrame)
    {
        // Rounding matters because a quotient such as 0.45 / (1/60) may come out just under 27,
        // and a bare cast would lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            model.Update(Frame);
            afterFrame();
        }
    }
}
