using System.Text;
using Puppix.Data;

namespace Puppix.Tests.Support;

/// <summary>Small models written inline as JSON for focused tests.</summary>
internal static class ModelJson
{
    public const string File = "test.puppix.json";

    public static ModelData Read(string body) =>
        ModelDataReader.Read(Encoding.UTF8.GetBytes(Wrap(body)), File);

    public static PuppixModel Model(string body) => new(Read(body));

    /// <summary>Wraps members into a version 1 model with a 100 x 100 canvas.</summary>
    public static string Wrap(string body) =>
        $$"""{ "Format": "puppix-model", "Version": 1, "Canvas": { "Width": 100, "Height": 100 }, {{body}} }""";

    public static float[] Vertices(PuppixModel model, string id) => model.GetDrawable(id)!.Vertices.ToArray();
}
