/*
 * Times a synthetic puppet model's per-frame update on the CPU and prints the results. Measure
 * builds a model, lets Animate attach motion and effects when asked, warms it up, then times
 * batches of updates and counts draw-state changes. It runs for a small, a large and a still
 * model, and the top-level code prints the three Results through Print. One model serves its
 * warm-up and all its timed batches, so its state carries over between them.
 */
using System.Diagnostics;
using System.Globalization;
using Puppix;
using Puppix.Behaviours;
using Puppix.Bench;
using Puppix.Physics;

// Prints each figure as "name: value unit". The stand-in fixture has 60 meshes of 50 vertices,
// the large model ten times as many.
var quick = args.Contains("--quick");
var small = Measure(60, quick ? 500 : 5000, animated: true);
// Ten times the meshes with a tenth of the frames keeps the mesh updates per batch equal: 60 x
// 5000 = 600 x 500 = 300,000.
var large = Measure(600, quick ? 50 : 500, animated: true);
var still = Measure(60, quick ? 500 : 5000, animated: false);

Print("vertices", small.Vertices, "", "0");
Print("update_us_per_frame", small.MicrosPerFrame, "us");
Print("update_ns_per_vertex", small.NanosPerVertex, "ns");
Print("allocated_bytes_per_frame", small.BytesPerFrame, "B", "0");
Print("draw_calls_per_frame", small.DrawCalls, "", "0");
Print("state_changes_plus_one", small.ChangesPlusOne, "", "0");
Print("large_vertices", large.Vertices, "", "0");
Print("large_update_us_per_frame", large.MicrosPerFrame, "us");
Print("large_update_ns_per_vertex", large.NanosPerVertex, "ns");
Print("large_allocated_bytes_per_frame", large.BytesPerFrame, "B", "0");
Print("large_draw_calls_per_frame", large.DrawCalls, "", "0");
Print("large_state_changes_plus_one", large.ChangesPlusOne, "", "0");
Print("still_update_us_per_frame", still.MicrosPerFrame, "us");
// With ten times the vertices, a cost that grows linearly gives about 10.
Print("cost_ratio_large_to_small", large.MicrosPerFrame / small.MicrosPerFrame, "x", "0.00");

static void Print(string name, double value, string unit, string format = "0.0") =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value.ToString(format, CultureInfo.InvariantCulture)}{(unit.Length > 0 ? " " + unit : "")}"));

// Animated: a looping motion, physics, blink, lip sync and look-at all run. Still: nothing moves,
// so the dirty tracking skips the deformation.
static Result Measure(int meshes, int frames, bool animated)
{
    var model = new PuppixModel(SyntheticModel.Build(meshes));
    if (animated)
        Animate(model);
    const float Dt = 1f / 60f;
    // Untimed warm-up of 300 / 60 = 5 model seconds, which keeps first-call compilation and
    // one-time allocations out of the figures.
    for (var i = 0; i < 300; i++)
        model.Update(Dt);

    var best = double.MaxValue;
    long allocated = 0;
    for (var run = 0; run < 5; run++)
    {
        // Counts this thread's allocations only; work on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            model.Update(Dt);
        watch.Stop();
        // Allocation keeps the worst batch while time keeps the fastest, the one least disturbed
        // by other load.
        allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        best = Math.Min(best, watch.Elapsed.TotalMicroseconds / frames);
    }
    var vertices = model.Drawables.Sum(d => d.VertexCount);
    var items = model.DrawList.Items;
    // Starts at one for the first item's state: textures 0, 0, 1, 0 with all else equal give 3. An
    // empty list also gives 1.
    var changes = 1;
    for (var i = 1; i < items.Length; i++)
    {
        var (a, b) = (items[i - 1], items[i]);
        if (a.TextureIndex != b.TextureIndex || a.BlendMode != b.BlendMode || a.MaskSet != b.MaskSet || a.InvertMask != b.InvertMask)
            changes++;
    }
    // Microseconds x 1000 are nanoseconds: 300 us over 3000 vertices is 100 ns each. The cast
    // keeps fractions of a byte per frame.
    return new Result(vertices, best, best * 1000 / vertices, (double)allocated / frames, model.DrawList.BatchCount, changes);
}

static void Animate(PuppixModel model)
{
    model.SetParameterGroups(["ParamEyeLOpen", "ParamEyeROpen"], ["ParamMouthOpenY"]);
    // The fixed seed repeats the same random sequence in every run, so figures stay comparable.
    model.EyeBlink = new EyeBlink(model, ["ParamEyeLOpen", "ParamEyeROpen"], new Random(1));
    model.LipSync = new LipSync(model, ["ParamMouthOpenY"]) { Source = new ToneSource() };
    model.LookAt = new LookAt(model);
    model.LookAt.Set("ParamAngleX", 20, LookAxis.X);
    model.LookAt.Set("ParamAngleY", 20, LookAxis.Y);
    model.LookAt.Set("ParamEyeBallX", 1, LookAxis.X);
    model.LookAt.Set("ParamEyeBallY", 1, LookAxis.Y);
    model.LookAt.SetTarget(0.4f, 0.2f);
    model.Physics = PhysicsRig.Read(SyntheticModel.Physics, "bench.physics3.json", model.Parameters);
    model.Motions.Add("idle", SyntheticModel.Idle());
    model.Motions.Play("idle");
}

internal sealed record Result(int Vertices, double MicrosPerFrame, double NanosPerVertex, double BytesPerFrame, int DrawCalls, int ChangesPlusOne);

/// <summary>A steady tone standing in for a playing voice clip.</summary>
internal sealed class ToneSource : IPlayingAudio
{
    public bool IsPlaying => true;

    public int ReadPlayedSamples(Span<float> destination)
    {
        // The phase restarts at zero on each call, so equal-length reads get identical samples.
        for (var i = 0; i < destination.Length; i++)
            destination[i] = 0.1f * MathF.Sin(i * 0.05f);
        return destination.Length;
    }
}
