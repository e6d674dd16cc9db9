namespace Puppix.Settings;

/// <summary>A hit area: a drawable id and the area's name.</summary>
public sealed record HitArea(string Id, string Name);
