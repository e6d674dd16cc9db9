using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>One separately drawn piece of the character, in model coordinates.</summary>
/// <param name="Id">Mesh id of the piece.</param>
/// <param name="Bounds">Model-space rectangle the drawing fits in (outline included).</param>
/// <param name="Draw">Draws the piece at its model position.</param>
/// <param name="Cell">Mesh grid cell size in model units.</param>
internal sealed record ArtPart(string Id, SKRectI Bounds, Action<SKCanvas> Draw, int Cell = 24);
