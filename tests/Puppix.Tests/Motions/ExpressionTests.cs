/*
 * Checks how expressions change parameter values, from the blend formula of a single entry up to
 * fades on a running model. The fade tests share one small model with two expressions, choose
 * between them with Set or Clear, step time with Update and then read the parameters back.
 * Expected values depend on the time summed over the Update calls, so changing one step changes
 * the numbers after it.
 */
using Puppix.Expressions;
using Puppix.Motions;
using Puppix.Rig;
using Puppix.Tests.Support;

namespace Puppix.Tests.Motions;

public class ExpressionTests
{
    /// <summary>
    /// Add gives current + value * weight, Multiply gives current * (1 + (value - 1) * weight), and
    /// Overwrite moves from current towards value by weight. Multiplying 2 by 0 at weight 0.25 thus
    /// gives 2 * 0.75 = 1.5, and Overwrite at weight 0 keeps 2.
    /// </summary>
    [Theory]
    [InlineData(ParameterBlend.Add, 2f, 3f, 1f, 5f)]
    [InlineData(ParameterBlend.Add, 2f, 3f, 0.5f, 3.5f)]
    [InlineData(ParameterBlend.Multiply, 2f, 3f, 1f, 6f)]
    [InlineData(ParameterBlend.Multiply, 2f, 3f, 0.5f, 4f)]
    [InlineData(ParameterBlend.Multiply, 2f, 0f, 0.25f, 1.5f)]
    [InlineData(ParameterBlend.Overwrite, 2f, 3f, 1f, 3f)]
    [InlineData(ParameterBlend.Overwrite, 2f, 3f, 0.5f, 2.5f)]
    [InlineData(ParameterBlend.Overwrite, 2f, 3f, 0f, 2f)]
    public void Blends_follow_their_formulas(ParameterBlend blend, float current, float value, float weight, float expected) =>
        Assert.Equal(expected, new ExpressionEntry("P", value, blend).Apply(current, weight), 5);

    /// <summary>
    /// The expected values start from the defaults A = 1 and M = 2. The entry for Unknown names a
    /// parameter the model lacks and must not disturb the other entries.
    /// </summary>
    private static PuppixModel Model()
    {
        var model = ModelJson.Model("""
            "Parameters": [ { "Id": "A", "Min": -10, "Default": 1, "Max": 10 }, { "Id": "M", "Min": -10, "Default": 2, "Max": 10 } ]
            """);
        model.Expressions.Add("up", Expression.Read("""
            { "FadeInTime": 1, "FadeOutTime": 1, "Parameters": [ { "Id": "A", "Value": 4 }, { "Id": "M", "Value": 3, "Blend": "Multiply" },
              { "Id": "Unknown", "Value": 1, "Blend": "Overwrite" } ] }
            """, "up.exp3.json"));
        model.Expressions.Add("flat", Expression.Read("""
            { "FadeInTime": 1, "Parameters": [ { "Id": "A", "Value": -2, "Blend": "Overwrite" } ] }
            """, "flat.exp3.json"));
        return model;
    }

    [Fact]
    public void An_expression_fades_in_and_a_new_one_cross_fades_with_it()
    {
        var model = Model();
        Assert.True(model.Expressions.Set("up"));
        // Half of the one-second fade gives weight 0.5, where the eased and the linear fade agree,
        // so A is 3 and M is 4.
        model.Update(0.5f);
        Assert.Equal(1f + (4f * 0.5f), model.Parameters.GetValue("A"), 4);
        Assert.Equal(2f * (1f + (2f * 0.5f)), model.Parameters.GetValue("M"), 4);
        model.Update(0.5f);
        Assert.Equal(5f, model.Parameters.GetValue("A"), 4);

        model.Expressions.Set("flat");
        model.Update(0.25f);
        var outgoing = Fade.Ease(0.75f);
        var incoming = Fade.Ease(0.25f);
        // The outgoing expression is applied first and the incoming one overwrites its result.
        // With weights of about 0.854 and 0.146, A goes from 1 to 4.414 and then to about 3.475;
        // the reverse order would give another value.
        var afterUp = 1f + (4f * outgoing);
        Assert.Equal(afterUp + ((-2f - afterUp) * incoming), model.Parameters.GetValue("A"), 4);
        Assert.Equal("flat", model.Expressions.Current);
        model.Update(1f);
        Assert.Equal(-2f, model.Parameters.GetValue("A"), 4);
        // M is back at its default because "flat" has no entry for it and "up" has faded out.
        Assert.Equal(2f, model.Parameters.GetValue("M"), 4);
    }

    [Fact]
    public void Clearing_fades_everything_out_and_unknown_names_are_refused()
    {
        var model = Model();
        Assert.False(model.Expressions.Set("nope"));
        model.Expressions.Set("up");
        model.Update(2f);
        model.Expressions.Clear();
        // Current is null at once, although the old expression still acts on the values while it
        // fades out.
        Assert.Null(model.Expressions.Current);
        model.Update(0.5f);
        Assert.Equal(1f + (4f * 0.5f), model.Parameters.GetValue("A"), 4);
        // This brings the time since Clear to 1.1 s, past the one-second fade-out.
        model.Update(0.6f);
        Assert.Equal(1f, model.Parameters.GetValue("A"), 4);
    }

    [Fact]
    public void A_bad_blend_names_the_file()
    {
        var e = Assert.Throws<PuppixFormatException>(() => Expression.Read("""{ "Parameters": [ { "Id": "A", "Value": 1, "Blend": "Screen" } ] }""", "x.exp3.json"));
        Assert.Equal("x.exp3.json: Parameters[0]: unknown Blend \"Screen\"", e.Message);
    }
}
