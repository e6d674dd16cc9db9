namespace Puppix.Data;

/// <summary>A part: default opacity and parent part index (-1 for none).</summary>
public sealed record PartDef(string Id, float Opacity, int Parent);
