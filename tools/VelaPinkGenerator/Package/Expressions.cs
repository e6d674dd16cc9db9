/*
 * Holds the table of facial expressions and turns one entry list into an expression file. The
 * package builder writes one file per row of All, and the settings writer reads the same table to
 * reference those files, so a new row reaches both without further changes.
 */
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Package;

/// <summary>The character's expressions: name and (parameter, value, blend) entries.</summary>
internal static class Expressions
{
    /// <summary>
    /// Add values are offsets, so 0 would change nothing, while Multiply values are factors with 1
    /// as neutral. Only the eye openings are multiplied, which keeps a closed eye closed: 0 times
    /// 0.8 is still 0. The name becomes part of the file path and must be unique.
    /// </summary>
    public static IReadOnlyList<(string Name, (string Id, double Value, string Blend)[] Entries)> All() =>
    [
        ("smile", [(Ids.EyeLSmile, 1, "Add"), (Ids.EyeRSmile, 1, "Add"), (Ids.MouthForm, 1, "Add"), (Ids.Cheek, 0.5, "Add")]),
        ("surprised", [(Ids.BrowLY, 1, "Add"), (Ids.BrowRY, 1, "Add"), (Ids.MouthOpenY, 0.6, "Add"), (Ids.MouthForm, -0.3, "Add"),
            (Ids.EyeBallY, 0.2, "Add")]),
        ("sad", [(Ids.BrowLForm, 1, "Add"), (Ids.BrowRForm, 1, "Add"), (Ids.BrowLY, -0.3, "Add"), (Ids.BrowRY, -0.3, "Add"),
            (Ids.MouthForm, -1, "Add"), (Ids.EyeLOpen, 0.8, "Multiply"), (Ids.EyeROpen, 0.8, "Multiply"), (Ids.EyeBallY, -0.4, "Add")]),
        ("angry", [(Ids.BrowLForm, -1, "Add"), (Ids.BrowRForm, -1, "Add"), (Ids.BrowLY, -0.5, "Add"), (Ids.BrowRY, -0.5, "Add"),
            (Ids.MouthForm, -0.8, "Add"), (Ids.EyeLOpen, 0.85, "Multiply"), (Ids.EyeROpen, 0.85, "Multiply"), (Ids.Cheek, 0.4, "Add")]),
        ("sleepy", [(Ids.EyeLOpen, 0.4, "Multiply"), (Ids.EyeROpen, 0.4, "Multiply"), (Ids.BrowLY, -0.4, "Add"), (Ids.BrowRY, -0.4, "Add"),
            (Ids.BrowLForm, 0.5, "Add"), (Ids.BrowRForm, 0.5, "Add"), (Ids.MouthForm, 0.2, "Add")]),
    ];

    /// <summary>
    /// Writes the entries in table order, with the same 0.4 second fades for every expression.
    /// </summary>
    public static byte[] Write((string Id, double Value, string Blend)[] entries) => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("Type", "Expression");
        w.Number("FadeInTime", 0.4);
        w.Number("FadeOutTime", 0.4);
        w.WriteStartArray("Parameters");
        foreach (var (id, value, blend) in entries)
        {
            w.WriteStartObject();
            w.WriteString("Id", id);
            w.Number("Value", value);
            w.WriteString("Blend", blend);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
