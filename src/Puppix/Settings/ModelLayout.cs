namespace Puppix.Settings;

/// <summary>Where the model sits in its view; absent members are null.</summary>
public sealed record ModelLayout(float? CenterX, float? CenterY, float? X, float? Y, float? Width, float? Height);
