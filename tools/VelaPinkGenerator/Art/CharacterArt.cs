using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>Every drawn part of the character, and a blank tile for invisible hit meshes.</summary>
internal static class CharacterArt
{
    public const int CanvasWidth = 1200;
    public const int CanvasHeight = 1880;
    public const string Blank = "Blank";

    public static IReadOnlyList<ArtPart> All(Outfit? outfit = null) =>
    [
        .. new[] { FaceArt.Parts(), HairArt.Parts(), BodyArt.Parts(), ArmArt.Parts() }.SelectMany(p => p).Select((outfit ?? Outfit.Uniform).Dress),
        new ArtPart(Blank, new SKRectI(0, 0, 16, 16), _ => { }, 16),
    ];
}
