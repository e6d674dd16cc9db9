/*
 * Checks which model data ModelDataReader accepts and which PuppixFormatException message it gives
 * for the rest. Full texts go to the reader as UTF-8 bytes, while the size and reference cases are
 * fragments that ModelJson.Read takes as a body. The first group covers format and version, the
 * second the contents of meshes, parameters, parts and deformers. The remaining tests show that
 * comments, trailing commas, a byte-order mark and unknown members do no harm, yet cannot turn
 * other data into a model.
 */
using System.Text;
using Puppix.Data;
using Puppix.Tests.Support;

namespace Puppix.Tests.Loading;

public class ModelDataValidationTests
{
    /// <summary>
    /// A valid fragment, not a whole document: ModelJson.Wrap has to put the surrounding file
    /// around it. Three vertices need six Uvs and six Positions, two numbers for each vertex. The
    /// tolerance tests below search this text for "Texture": 0, and [0, 1, 2], so rewording either
    /// would quietly leave their rows without the intended change.
    /// </summary>
    private const string Mesh = """
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 3, "Uvs": [0, 0, 1, 0, 0, 1], "Indices": [0, 1, 2],
                      "Keyforms": [ { "Positions": [0, 0, 1, 0, 0, 1] } ] } ]
        """;

    /// <summary>
    /// The rows follow the order of the checks. The format is settled first, so a missing or
    /// foreign Format, an array or binary data are all refused as unsupported. Then comes the
    /// version, and only then the members, so a file with the right format and version 1 fails on
    /// the absent Canvas. A text cut off after a proper start counts as malformed JSON instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "Format": "puppix-model", "Version": 1, "Canvas": { "Width": 1, "Hei""", "test.puppix.json: malformed JSON")]
    [InlineData("BIN\u0001\u0000\u0000\u0007binary model data", "test.puppix.json: unsupported model data format")]
    [InlineData("""{ "Version": 1 }""", "test.puppix.json: unsupported model data format")]
    [InlineData("""{ "Format": "other-model", "Version": 1 }""", "test.puppix.json: unsupported model data format")]
    [InlineData("""[1, 2, 3]""", "test.puppix.json: unsupported model data format")]
    [InlineData("""{ "Format": "puppix-model", "Version": 2 }""", "test.puppix.json: unsupported model data version 2")]
    [InlineData("""{ "Format": "puppix-model", "Version": 1 }""", "test.puppix.json: missing member \"Canvas\"")]
    public void Files_of_other_formats_and_versions_are_refused(string text, string message)
    {
        var e = Assert.Throws<PuppixFormatException>(() => ModelDataReader.Read(Encoding.UTF8.GetBytes(text), ModelJson.File));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Expected sizes follow from other values. Uvs need two numbers per vertex, so 3 vertices need
    /// 6. A warp of 1 column and 1 row has 2 by 2 points of two numbers, hence 8. A key axis with 2
    /// values needs 2 keyforms. Ranges are checked before the sizes that depend on them:
    /// VertexCount 70000 is reported although the empty Uvs would not fit either. Parents must
    /// exist and must not form a cycle, for parts as well as deformers.
    /// </summary>
    [Theory]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 3, "Uvs": [0, 0, 1, 0, 0, 1], "Indices": [0, 1, 3],
                      "Keyforms": [ { "Positions": [0, 0, 1, 0, 0, 1] } ] } ]
        """, "Meshes[0] \"M\": Indices[2] = 3 is out of range (VertexCount 3)")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 3, "Uvs": [0, 0, 1, 0], "Indices": [],
                      "Keyforms": [ { "Positions": [0, 0, 1, 0, 0, 1] } ] } ]
        """, "Meshes[0] \"M\".Uvs: has 4 entries, expected 6")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 3, "Uvs": [0, 0, 1, 0, 0, 1], "Indices": [0, 1],
                      "Keyforms": [ { "Positions": [0, 0, 1, 0, 0, 1] } ] } ]
        """, "Indices has 2 entries, not a multiple of 3")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": -1, "VertexCount": 1, "Uvs": [0, 0], "Indices": [], "Keyforms": [ { "Positions": [0, 0] } ] } ]
        """, "Texture must not be negative")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 70000, "Uvs": [], "Indices": [], "Keyforms": [] } ]
        """, "VertexCount must be within 1..65535")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Masks": ["M"], "Uvs": [0, 0], "Indices": [], "Keyforms": [ { "Positions": [0, 0] } ] } ]
        """, "a mesh cannot mask itself")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Masks": ["Q"], "Uvs": [0, 0], "Indices": [], "Keyforms": [ { "Positions": [0, 0] } ] } ]
        """, "Masks names unknown mesh \"Q\"")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Parent": "D", "Uvs": [0, 0], "Indices": [], "Keyforms": [ { "Positions": [0, 0] } ] } ]
        """, "Parent names unknown deformer \"D\"")]
    [InlineData("""
        "Parameters": [ { "Id": "P", "Min": 0, "Default": 0, "Max": 1 } ],
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [],
                      "Keys": [ { "Parameter": "P", "Values": [0, 1] } ], "Keyforms": [ { "Positions": [0, 0] } ] } ]
        """, "has 1 keyforms, its keys need 2")]
    [InlineData("""
        "Parameters": [ { "Id": "P", "Min": 0, "Default": 0, "Max": 1 } ],
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [],
                      "Keys": [ { "Parameter": "P", "Values": [1, 0] } ], "Keyforms": [ { "Positions": [0, 0] }, { "Positions": [0, 0] } ] } ]
        """, "Values must be strictly ascending")]
    [InlineData("""
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [],
                      "Keys": [ { "Parameter": "Q", "Values": [0] } ], "Keyforms": [ { "Positions": [0, 0] } ] } ]
        """, "unknown parameter \"Q\"")]
    [InlineData("""
        "Parameters": [ { "Id": "P", "Min": 1, "Default": 0, "Max": 2 } ]
        """, "Parameters[0]: parameter \"P\" needs Min <= Default <= Max")]
    [InlineData("""
        "Parts": [ { "Id": "A", "Parent": "B" }, { "Id": "B", "Parent": "A" } ]
        """, "part \"A\" is its own ancestor")]
    [InlineData("""
        "Parts": [ { "Id": "A" }, { "Id": "A" } ]
        """, "Parts[1]: duplicate part id \"A\"")]
    [InlineData("""
        "Deformers": [ { "Id": "A", "Kind": "Rotation", "Parent": "B", "Keyforms": [ { "X": 0, "Y": 0 } ] },
                       { "Id": "B", "Kind": "Rotation", "Parent": "A", "Keyforms": [ { "X": 0, "Y": 0 } ] } ]
        """, "deformer is its own ancestor")]
    [InlineData("""
        "Deformers": [ { "Id": "W", "Kind": "Warp", "Columns": 1, "Rows": 1, "Keyforms": [ { "Points": [0, 0, 1, 0, 0, 1] } ] } ]
        """, "Deformers[0] \"W\".Keyforms[0].Points: has 6 entries, expected 8")]
    [InlineData("""
        "Deformers": [ { "Id": "W", "Kind": "Warp", "Columns": 0, "Rows": 1, "Keyforms": [ { "Points": [] } ] } ]
        """, "Columns and Rows must be within 1..64")]
    [InlineData("""
        "Deformers": [ { "Id": "S", "Kind": "Shear", "Keyforms": [ {} ] } ]
        """, "unknown deformer Kind \"Shear\"")]
    public void Every_index_and_size_is_checked_with_a_message_naming_the_file(string body, string message)
    {
        var e = Assert.Throws<PuppixFormatException>(() => ModelJson.Read(body));
        Assert.StartsWith(ModelJson.File + ": ", e.Message, StringComparison.Ordinal);
        // The position of the expected text varies, since some rows give the path of the entry and
        // others only the rule that was broken.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row places comments or commas differently around the same valid mesh. A line comment
    /// needs its line feed, or it would swallow the JSON behind it. The last row has a trailing
    /// comma twice, inside the Indices array and after the last member of the body.
    /// </summary>
    public static TheoryData<string, string> CommentedFiles => new()
    {
        { "line comment on the first line", "// exported by hand\n" + ModelJson.Wrap(Mesh) },
        { "block comment before the object", "/* header\n   two lines */ " + ModelJson.Wrap(Mesh) },
        { "byte-order mark, blank lines, then comments", "\uFEFF\n\n  // one\n// two\n" + ModelJson.Wrap(Mesh) },
        { "comments between members and after values", ModelJson.Wrap("/* the one mesh */ " + Mesh.Replace("\"Texture\": 0,", "\"Texture\": 0, // first texture\n", StringComparison.Ordinal)) },
        { "comment after the closing brace", ModelJson.Wrap(Mesh) + "\n// end of file" },
        { "trailing commas in objects and arrays", ModelJson.Wrap(Mesh.Replace("[0, 1, 2]", "[0, 1, 2,]", StringComparison.Ordinal) + ",") },
    };

    [Theory]
    [MemberData(nameof(CommentedFiles))]
    public void Comments_and_trailing_commas_are_tolerated_wherever_JSON_allows_whitespace(string placement, string text)
    {
        var data = ModelDataReader.Read(Encoding.UTF8.GetBytes(text), ModelJson.File);
        // The placement text serves as the failure message, so a failing row says which position
        // was not tolerated.
        Assert.True(Assert.Single(data.Meshes).Id == "M", placement);
    }

    /// <summary>
    /// Skipping comments must still end at an opening brace. Nothing at all, a comment that never
    /// closes, binary data or an array behind the comment all fail that, even where the word
    /// puppix-model occurs in the text.
    /// </summary>
    [Theory]
    [InlineData("// only a comment\n")]
    [InlineData("/* never closed { \"Format\": \"puppix-model\" }")]
    [InlineData("// a comment, then binary\nBIN\u0001\u0000")]
    [InlineData("/* a comment, then an array */ [ { \"Format\": \"puppix-model\" } ]")]
    public void A_comment_does_not_make_other_data_a_model(string text)
    {
        var e = Assert.Throws<PuppixFormatException>(() => ModelDataReader.Read(Encoding.UTF8.GetBytes(text), ModelJson.File));
        // Compared in full, so these cases must not be reported as malformed JSON, nor carry any
        // added detail.
        Assert.Equal("test.puppix.json: unsupported model data format", e.Message);
    }

    [Fact]
    public void A_syntax_error_after_a_leading_comment_is_reported_as_malformed_JSON()
    {
        // Here an object does follow the comment, so the file is taken for model JSON and the cut
        // inside a member name is a syntax error, not a foreign format.
        var text = "// draft\n" + """{ "Format": "puppix-model", "Version": 1, "Canvas": { "Width": 1, "Hei""";
        var e = Assert.Throws<PuppixFormatException>(() => ModelDataReader.Read(Encoding.UTF8.GetBytes(text), ModelJson.File));
        Assert.StartsWith("test.puppix.json: malformed JSON", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_valid_file_with_a_byte_order_mark_and_unknown_members_reads()
    {
        // GetBytes adds no byte-order mark of its own, so the character is put into the text and
        // encoded with it. The unknown member follows the mesh list at the top level and has to be
        // passed over without an error.
        var text = "\uFEFF" + ModelJson.Wrap(Mesh + """, "FutureMember": { "X": 1 } """);
        var data = ModelDataReader.Read(Encoding.UTF8.GetBytes(text), ModelJson.File);
        Assert.Equal("M", Assert.Single(data.Meshes).Id);
    }
}
