/*
 * Checks that deformers carry mesh points from local coordinates into model space, alone and
 * nested. Most cases place a one-vertex mesh under a deformer, build the model and compare that
 * vertex with a position worked out by hand. The last test drives a rotation from a parameter and
 * follows opacity from part and deformer down to the drawable.
 */
using Puppix.Tests.Support;

namespace Puppix.Tests.Rig;

public class DeformerTests
{
    /// <summary>
    /// The numbered placeholders are filled by plain Replace, because string.Format would trip over
    /// the braces of the JSON.
    /// </summary>
    private const string Mesh = """
        { "Id": "M", "Parent": "{0}", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [],
          "Keyforms": [ { "Positions": [{1}, {2}] } ] }
        """;

    /// <summary>
    /// The invariant culture keeps 0.5 from being written as "0,5", which JSON would read as two
    /// numbers.
    /// </summary>
    private static string MeshAt(string parent, float x, float y) =>
        Mesh.Replace("{0}", parent, StringComparison.Ordinal)
            .Replace("{1}", x.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{2}", y.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// The y axis points down, so 90 degrees turns +x into +y. Point (10, 0) is scaled to (20, 0),
    /// turned to (0, 20) and moved to (50, 70).
    /// </summary>
    private const string Rotation90 = """{ "Id": "R", "Kind": "Rotation", "Keyforms": [ { "X": 50, "Y": 50, "Angle": 90, "Scale": 2 } ] }""";
    /// <summary>
    /// Points run row by row as x, y pairs, and u and v go from 0 to 1 across the grid. The centre
    /// is the mean of the four corners: (50, 52.5).
    /// </summary>
    private const string Skewed = """
        { "Id": "W", "Kind": "Warp", "Columns": 1, "Rows": 1, "Keyforms": [ { "Points": [10, 10, 90, 20, 0, 80, 100, 100] } ] }
        """;
    /// <summary>
    /// The columns are 50 and 100 wide, so extending the wrong cell would show. At u = 1.25 the
    /// point is 2.5 columns in, and x is 50 + 1.5 * 100 = 200.
    /// </summary>
    private const string Stretched = """
        { "Id": "W", "Kind": "Warp", "Columns": 2, "Rows": 1, "Keyforms": [ { "Points": [0, 0, 50, 0, 150, 0, 0, 10, 50, 10, 150, 10] } ] }
        """;

    /// <summary>
    /// Rows hold the deformers, the mesh's parent, the local point and the expected point. For the
    /// nested rotation, (4, 0) is halved and turned to (0, 2), moved to (10, 2), turned by the
    /// parent to (-2, 10) and moved to (48, 60). For the rotation inside a warp, the origin lands
    /// on (50, 50) and the offset of 10 is turned but keeps its length, giving (50, 60).
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Cases => new()
    {
        // rotation: clockwise on screen, scaled
        { Rotation90, "R", 10, 0, 50, 70 },
        // rotation inside rotation
        { """
          { "Id": "P", "Kind": "Rotation", "Keyforms": [ { "X": 50, "Y": 50, "Angle": 90 } ] },
          { "Id": "R", "Kind": "Rotation", "Parent": "P", "Keyforms": [ { "X": 10, "Y": 0, "Angle": 90, "Scale": 0.5 } ] }
          """, "R", 4, 0, 48, 60 },
        // warp: bilinear inside a cell
        { Skewed, "W", 0.5f, 0.5f, 50, 52.5f },
        { Skewed, "W", 0.25f, 0.75f, 26.25f, 66.875f },
        // outside the grid: the border cell extended linearly
        { Skewed, "W", 1.5f, 0.5f, 140, 67.5f },
        { Skewed, "W", -0.5f, -0.5f, -20, -27.5f },
        { Stretched, "W", 1.25f, 0.5f, 200, 5 },
        { Stretched, "W", -0.25f, 2f, -25, 20 },
        // warp inside a rotation
        { """
          { "Id": "R", "Kind": "Rotation", "Keyforms": [ { "X": 50, "Y": 50, "Angle": 90 } ] },
          { "Id": "W", "Kind": "Warp", "Parent": "R", "Columns": 1, "Rows": 1, "Keyforms": [ { "Points": [0, 0, 10, 0, 0, 10, 10, 10] } ] }
          """, "W", 0.5f, 0, 50, 55 },
        // rotation inside a warp whose u axis points down: origin through the warp, turned by it
        { """
          { "Id": "W", "Kind": "Warp", "Columns": 1, "Rows": 1, "Keyforms": [ { "Points": [100, 0, 100, 100, 0, 0, 0, 100] } ] },
          { "Id": "R", "Kind": "Rotation", "Parent": "W", "Keyforms": [ { "X": 0.5, "Y": 0.5 } ] }
          """, "R", 10, 0, 50, 60 },
        // warp inside a warp, listed child first
        { """
          { "Id": "Inner", "Kind": "Warp", "Parent": "Outer", "Columns": 1, "Rows": 1, "Keyforms": [ { "Points": [0.5, 0.5, 1, 0.5, 0.5, 1, 1, 1] } ] },
          { "Id": "Outer", "Kind": "Warp", "Columns": 1, "Rows": 1, "Keyforms": [ { "Points": [0, 0, 100, 0, 0, 100, 100, 100] } ] }
          """, "Inner", 0.5f, 0.5f, 75, 75 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deformers_map_local_points_into_model_space(string deformers, string parent, float x, float y, float ex, float ey)
    {
        var model = ModelJson.Model($"""
            "Deformers": [ {deformers} ], "Meshes": [ {MeshAt(parent, x, y)} ]
            """);
        // No Update is called first, so a newly built model must already hold deformed vertices.
        var v = ModelJson.Vertices(model, "M");
        Assert.Equal(ex, v[0], 3);
        Assert.Equal(ey, v[1], 3);
    }

    [Fact]
    public void Keyed_deformers_follow_their_parameters_and_their_opacity_reaches_the_mesh()
    {
        var model = ModelJson.Model($$"""
            "Parameters": [ { "Id": "Z", "Min": -30, "Default": 0, "Max": 30 } ],
            "Parts": [ { "Id": "Root", "Opacity": 0.5 }, { "Id": "Child", "Parent": "Root" } ],
            "Deformers": [ { "Id": "R", "Kind": "Rotation", "Keys": [ { "Parameter": "Z", "Values": [-30, 30] } ],
                             "Keyforms": [ { "X": 0, "Y": 0, "Angle": -90, "Opacity": 0.5 }, { "X": 0, "Y": 0, "Angle": 90, "Opacity": 0.5 } ] } ],
            "Meshes": [ { "Id": "M", "Parent": "R", "Part": "Child", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [],
                          "Keyforms": [ { "Positions": [10, 0], "Opacity": 0.8 } ] } ]
            """);
        // Z = 0 lies midway between the keys, so the angle is 0 and the point stays at x = 10.
        Assert.Equal(10f, ModelJson.Vertices(model, "M")[0], 4);
        // 15 is 45/60 = 0.75 of the way from -30 to 30, so the angle is -90 + 0.75 * 180 = 45
        // degrees.
        model.Parameters.SetValue("Z", 15f);
        model.Update(0f);
        var v = ModelJson.Vertices(model, "M");
        Assert.Equal(10f * MathF.Cos(MathF.PI / 4), v[0], 4);
        Assert.Equal(10f * MathF.Sin(MathF.PI / 4), v[1], 4);
        // Mesh, rotation and the Root part multiply to 0.2. Root counts although the mesh belongs
        // to Child, so part opacity passes down the tree.
        Assert.Equal(0.8f * 0.5f * 0.5f, model.GetDrawable("M")!.Opacity, 5);
    }
}
