/*
 * Parses an expression file into fade times and a list of parameter changes. Read passes the text
 * to JsonNode.ReadObject, which supplies the root that ReadRoot converts. Parameter ids stay
 * strings here and are not checked against a model.
 */
using Puppix.Json;
using Puppix.Rig;

namespace Puppix.Expressions;

/// <summary>An expression (*.exp3.json): parameter changes with fade times.</summary>
public sealed class Expression
{
    public const float DefaultFadeTime = 1f;

    public required float FadeInTime { get; init; }

    public required float FadeOutTime { get; init; }

    public required IReadOnlyList<ExpressionEntry> Entries { get; init; }

    public static Expression Read(string text, string file) =>
        JsonNode.ReadObject(text, file, root => ReadRoot(root));

    private static Expression ReadRoot(JsonNode root)
    {
        // Entries keep the file's order, and an id listed twice stays twice.
        var entries = new List<ExpressionEntry>();
        foreach (var node in root.Array("Parameters"))
        {
            // A missing Blend means Add; an unknown name stops the reading with an error.
            var blend = node.OptionalString("Blend") switch
            {
                null or "Add" => ParameterBlend.Add,
                "Multiply" => ParameterBlend.Multiply,
                "Overwrite" => ParameterBlend.Overwrite,
                var other => throw node.Error($"unknown Blend \"{other}\""),
            };
            entries.Add(new ExpressionEntry(node.String("Id"), node.Float("Value"), blend));
        }
        // Each fade time falls back to 1 independently when its member is missing.
        return new Expression
        {
            FadeInTime = root.Float("FadeInTime", DefaultFadeTime),
            FadeOutTime = root.Float("FadeOutTime", DefaultFadeTime),
            Entries = entries,
        };
    }
}
