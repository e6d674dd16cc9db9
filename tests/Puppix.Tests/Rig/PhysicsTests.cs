/*
 * Checks the pendulum physics that turns input parameters into output parameters. The tests load a
 * three-vertex chain into a small model, set an input, run a number of frames and read the
 * outputs. They cover rest, swinging, settling, independence from the frame rate and the error for
 * a bad output vertex.
 */
using Puppix.Physics;
using Puppix.Tests.Support;

namespace Puppix.Tests.Rig;

public class PhysicsTests
{
    /// <summary>
    /// X shifts the root and Z tilts it. The normalised ranges equal the parameter ranges, so an
    /// input of 10 stays 10. NotInModel has no matching parameter and must not stop the rig from
    /// loading.
    /// </summary>
    private const string Physics = """
        { "Meta": { "EffectiveForces": { "Gravity": { "X": 0, "Y": 1 }, "Wind": { "X": 0, "Y": 0 } } },
          "PhysicsSettings": [ {
            "Input": [ { "Source": { "Target": "Parameter", "Id": "X" }, "Weight": 100, "Type": "X" },
                       { "Source": { "Target": "Parameter", "Id": "Z" }, "Weight": 100, "Type": "Angle" },
                       { "Source": { "Target": "Parameter", "Id": "NotInModel" }, "Weight": 100, "Type": "Angle" } ],
            "Output": [ { "Destination": { "Target": "Parameter", "Id": "Out" }, "VertexIndex": 1, "Scale": 1, "Weight": 100, "Type": "Angle" },
                        { "Destination": { "Target": "Parameter", "Id": "Tip" }, "VertexIndex": 2, "Scale": 1, "Weight": 100, "Type": "X" } ],
            "Vertices": [ { "Position": { "X": 0, "Y": 0 }, "Radius": 0 },
                          { "Position": { "X": 0, "Y": 10 }, "Mobility": 0.95, "Delay": 0.9, "Acceleration": 1.5, "Radius": 10 },
                          { "Position": { "X": 0, "Y": 20 }, "Mobility": 0.9, "Delay": 0.8, "Acceleration": 1.5, "Radius": 10 } ],
            "Normalization": { "Position": { "Minimum": -10, "Default": 0, "Maximum": 10 },
                               "Angle": { "Minimum": -10, "Default": 0, "Maximum": 10 } } } ] }
        """;

    private static PuppixModel Model()
    {
        var model = ModelJson.Model("""
            "Parameters": [ { "Id": "X", "Min": -10, "Default": 0, "Max": 10 }, { "Id": "Z", "Min": -10, "Default": 0, "Max": 10 },
                            { "Id": "Out", "Min": -90, "Default": 0, "Max": 90 }, { "Id": "Tip", "Min": -90, "Default": 0, "Max": 90 } ]
            """);
        // The rig is read against this model's parameters, so they must exist before it is.
        model.Physics = PhysicsRig.Read(Physics, "p.physics3.json", model.Parameters);
        return model;
    }

    private static void Run(PuppixModel model, float seconds, float fps)
    {
        // Rounding avoids losing a frame when the product lands just below a whole number.
        var frames = (int)MathF.Round(seconds * fps);
        for (var i = 0; i < frames; i++)
            model.Update(1f / fps);
    }

    private static float Out(PuppixModel m) => m.Parameters.GetValue("Out");

    [Fact]
    public void A_chain_at_rest_stays_at_rest()
    {
        var model = Model();
        Run(model, 2f, 60f);
        Assert.Equal(0f, Out(model), 3);
        Assert.Equal(0f, model.Parameters.GetValue("Tip"), 3);
    }

    [Fact]
    public void A_moved_root_swings_the_chain_which_then_settles_back()
    {
        var model = Model();
        model.Parameters.SetValue("X", 10f);
        // Nine frames are short enough to catch the chain while it is still swinging.
        Run(model, 0.15f, 60f);
        Assert.True(MathF.Abs(Out(model)) > 5f, $"swing {Out(model)}");
        Assert.True(MathF.Abs(model.Parameters.GetValue("Tip")) > 1f);
        Run(model, 20f, 60f);
        // X is still 10 here: the chain answers to movement of the root, not to where the root
        // stands.
        Assert.Equal(0f, Out(model), 1);
        // One very long step must not make the simulation blow up into infinity or NaN.
        model.Update(30f);
        Assert.True(float.IsFinite(Out(model)));
    }

    [Fact]
    public void A_tilted_root_settles_hanging_along_gravity()
    {
        var model = Model();
        model.Parameters.SetValue("Z", 10f);
        Run(model, 20f, 60f);
        // The chain hangs straight down while the root is tilted by 10, so its angle measured
        // against the root is -10.
        Assert.Equal(-10f, Out(model), 1);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_result_does_not_depend_on_the_frame_rate(float seconds)
    {
        // Two separate models are needed because the chain carries state from one update to the
        // next.
        var slow = Model();
        var fast = Model();
        slow.Parameters.SetValue("X", 10f);
        fast.Parameters.SetValue("X", 10f);
        Run(slow, seconds, 30f);
        Run(fast, seconds, 144f);
        // Two chains at rest would agree trivially, so up to one second the output must still be
        // clearly off zero. At two seconds it may have settled.
        Assert.True(MathF.Abs(Out(slow)) > 0.01f || seconds > 1f);
        Assert.Equal(Out(slow), Out(fast), 2);
    }

    [Fact]
    public void An_output_vertex_out_of_range_names_the_file()
    {
        var model = Model();
        // Only the second output uses vertex 2, so the error must point at Output[1]. The valid
        // range starts at 1 and leaves out the root.
        var bad = Physics.Replace("\"VertexIndex\": 2", "\"VertexIndex\": 3", StringComparison.Ordinal);
        var e = Assert.Throws<PuppixFormatException>(() => PhysicsRig.Read(bad, "p.physics3.json", model.Parameters));
        Assert.Equal("p.physics3.json: PhysicsSettings[0].Output[1]: VertexIndex 3 is out of range (1..2)", e.Message);
    }
}
