/*
 * Checks how a mesh is blended between keyforms when one, two or three parameters drive it. A
 * generated one-vertex model has a known x in each keyform, so a single number shows which
 * keyforms were mixed and by how much. Clamping and unknown parameter ids are checked on the same
 * model.
 */
using Puppix.Tests.Support;

namespace Puppix.Tests.Rig;

public class KeyformInterpolationTests
{
    /// <summary>
    /// The keys of A are unevenly spaced, so blending has to use the distance between neighbouring
    /// values and not the key index.
    /// </summary>
    private static readonly string[] KeyJson =
    [
        """{ "Parameter": "A", "Values": [0, 1, 3] }""",
        """{ "Parameter": "B", "Values": [-1, 1] }""",
        """{ "Parameter": "C", "Values": [0, 2] }""",
    ];

    /// <summary>
    /// One keyform is needed per combination of key values: 3, then 3 * 2, then 3 * 2 * 2.
    /// </summary>
    private static readonly int[] KeyformCounts = [3, 6, 12];

    /// <summary>A one-vertex mesh whose x in keyform k is k squared, keyed on the first dims keys.</summary>
    private static PuppixModel Model(int dims)
    {
        // Squares are not linear in k, so a swapped index or weight tends to change the result.
        var keyforms = string.Join(", ", Enumerable.Range(0, KeyformCounts[dims - 1]).Select(k => $$"""{ "Positions": [{{k * k}}, 0] }"""));
        return ModelJson.Model($$"""
            "Parameters": [ { "Id": "A", "Min": -10, "Default": 0, "Max": 10 },
                            { "Id": "B", "Min": -10, "Default": 0, "Max": 10 },
                            { "Id": "C", "Min": -10, "Default": 0, "Max": 10 } ],
            "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [],
                          "Keys": [ {{string.Join(", ", KeyJson.Take(dims))}} ], "Keyforms": [ {{keyforms}} ] } ]
            """);
    }

    /// <summary>
    /// A varies fastest in the keyform list, then B, then C, so the index is a + 3b + 6c; the last
    /// keys of all three give 2 + 3 + 6 = 11 and x = 121. With two keys, A = 0.5 and B = 0 average
    /// keyforms 0, 1, 3 and 4: (0 + 1 + 9 + 16) / 4 = 6.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 0f, 0f)]         // on grid points
    [InlineData(1, 1f, 0f, 0f, 1f)]
    [InlineData(1, 3f, 0f, 0f, 4f)]
    [InlineData(1, 0.5f, 0f, 0f, 0.5f)]     // between
    [InlineData(1, 2f, 0f, 0f, 2.5f)]
    [InlineData(1, -5f, 0f, 0f, 0f)]        // beyond the keys: the end keyform
    [InlineData(1, 7f, 0f, 0f, 4f)]
    [InlineData(2, 0f, -1f, 0f, 0f)]
    [InlineData(2, 3f, 1f, 0f, 25f)]
    [InlineData(2, 1f, -1f, 0f, 1f)]
    [InlineData(2, 0.5f, 0f, 0f, 6.5f)]
    [InlineData(2, 2f, 0.5f, 0f, 16f)]
    [InlineData(3, 0f, -1f, 0f, 0f)]
    [InlineData(3, 3f, 1f, 2f, 121f)]
    [InlineData(3, 1f, 1f, 2f, 100f)]
    [InlineData(3, 0.5f, 0f, 1f, 36.5f)]
    [InlineData(3, 2f, 0.5f, 1.5f, 76.75f)]
    public void Keyforms_blend_multilinearly(int dims, float a, float b, float c, float expected)
    {
        var model = Model(dims);
        model.Parameters.SetValue("A", a);
        model.Parameters.SetValue("B", b);
        model.Parameters.SetValue("C", c);
        model.Update(0f);
        Assert.Equal(expected, ModelJson.Vertices(model, "M")[0], 4);
    }

    [Fact]
    public void Parameter_values_are_clamped_to_their_range()
    {
        var model = Model(1);
        // The value is read back without an Update, so the limit must already hold then.
        model.Parameters.SetValue("A", 25f);
        Assert.Equal(10f, model.Parameters.GetValue("A"));
        Assert.False(model.Parameters.SetValue("Missing", 1f));
        // NaN tells a missing parameter from one whose value is 0.
        Assert.True(float.IsNaN(model.Parameters.GetValue("Missing")));
    }
}
