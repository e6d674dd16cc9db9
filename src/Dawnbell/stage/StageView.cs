using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dawnbell.Stage;

/// <summary>The saved stage view: the camera position and its orthographic size, stored as {"x":..,"y":..,"z":..,"w":..}.</summary>
public readonly record struct StageView(Vector3 Position, float Size)
{
    /// <summary>The view when nothing (or nothing readable) is saved.</summary>
    public static readonly StageView Default = new(new Vector3(0, 0.5f, 0), 1);

    /// <summary>The first-run close-up: the character's whole head, ribbons and all, inside a portrait window.</summary>
    public static readonly StageView FirstRun = new(new Vector3(0, 0.55f, 0), 0.7f);

    public string ToJson() => new JsonObject
    {
        ["x"] = Position.X,
        ["y"] = Position.Y,
        ["z"] = Position.Z,
        ["w"] = Size,
    }.ToJsonString();

    /// <summary>Reads a saved view; empty, malformed or non-finite text gives <see cref="Default"/>, missing members keep its values.</summary>
    public static StageView Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return Default;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject o)
            {
                return Default;
            }

            var view = new StageView(
                new Vector3(Read(o, "x", Default.Position.X), Read(o, "y", Default.Position.Y), Read(o, "z", Default.Position.Z)),
                Read(o, "w", Default.Size));
            return float.IsFinite(view.Position.X) && float.IsFinite(view.Position.Y) && float.IsFinite(view.Position.Z) && float.IsFinite(view.Size) && view.Size > 0
                ? view
                : Default;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Default;
        }
    }

    private static float Read(JsonObject o, string name, float fallback) =>
        o[name] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d
        : o[name] is JsonValue s && s.TryGetValue<string>(out var t) && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
        : fallback;
}
