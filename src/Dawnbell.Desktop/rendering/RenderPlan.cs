using System.Globalization;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// How the window is drawn on the GL renderer it got, from the renderer's name: on a GPU the full picture; under a
/// software rasteriser, whose every pixel costs CPU, the character at a lower resolution scaled up with filtering and
/// its textures sampled from one mipmap level (see the README's figures for what each measure saves and shows).
/// </summary>
/// <param name="Renderer">GL's renderer string.</param>
/// <param name="Software">A software rasteriser draws.</param>
/// <param name="BackBufferKept">The back buffer keeps its pixels between swaps (Mesa's software rasterisers), so only the changed area needs copying.</param>
/// <param name="CharacterScale">The share of the window's resolution the character is drawn at.</param>
internal sealed record RenderPlan(string Renderer, bool Software, bool BackBufferKept, float CharacterScale)
{
    /// <summary>The character's resolution under a software rasteriser, as a share of the window's.</summary>
    public const float SoftwareCharacterScale = 0.5f;

    /// <summary>Names the user may give to choose the character's resolution (a share from 0.25 to 1).</summary>
    public const string CharacterScaleVariable = "DAWNBELL_CHARACTER_SCALE";

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>Mesa's software rasterisers whose back buffer is kept between swaps.</summary>
    private static readonly string[] KeepingNames = ["llvmpipe", "softpipe"];

    /// <param name="renderer">GL's renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)").</param>
    /// <param name="characterScale">The value of <see cref="CharacterScaleVariable"/>, or null.</param>
    public static RenderPlan For(string renderer, string? characterScale)
    {
        var software = SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
        var kept = KeepingNames.Any(name => renderer.StartsWith(name, StringComparison.Ordinal));
        var scale = software ? SoftwareCharacterScale : 1;
        if (characterScale is { Length: > 0 })
        {
            if (float.TryParse(characterScale, NumberStyles.Float, CultureInfo.InvariantCulture, out var chosen) && chosen is >= 0.25f and <= 1)
            {
                scale = chosen;
            }
            else
            {
                Engine.Log.Warning($"RenderPlan: {CharacterScaleVariable}=\"{characterScale}\" is not a share from 0.25 to 1; the character is drawn at {scale:0.##}");
            }
        }

        return new RenderPlan(renderer, software, kept, scale);
    }

    /// <summary>The log line that says what was found and chosen.</summary>
    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"GL renderer \"{Renderer}\": {(Software ? "a software rasteriser" : "a GPU")}, the character drawn at {CharacterScale:0.##} of the window's resolution{(BackBufferKept ? ", changed areas copied alone" : string.Empty)}");
}
