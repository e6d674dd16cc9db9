namespace Puppix.Data;

/// <summary>A parameter of the model data: id and range.</summary>
public sealed record ParameterDef(string Id, float Min, float Default, float Max);
