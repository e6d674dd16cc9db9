using System.Numerics;
using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the character renderer. Textures are premultiplied, so the plain shader multiplies the texel
/// by the mesh opacity (vertex alpha); the masked colour shader also multiplies by the mask coverage read from one channel
/// of a mask target at the fragment's window position (inverted on request). Unmasked batches use the plain shader: a
/// software rasteriser would fetch the mask for every fragment even where the shader skips it. The coverage shader writes
/// texture coverage into one channel, so a target holds four mask sets.
/// </summary>
internal sealed class MeshShaders : IDisposable
{
    public const int MaskInside = 1;
    public const int MaskOutside = 2;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out float fragOpacity;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragOpacity = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Plain = """
        #version 330
        in vec2 fragTexCoord;
        in float fragOpacity;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragOpacity;
        }
        """;

    private const string Colour = """
        #version 330
        in vec2 fragTexCoord;
        in float fragOpacity;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 maskSize;
        uniform vec4 maskChannel;
        uniform int maskMode;
        out vec4 finalColor;
        void main()
        {
            float coverage = dot(texture(texture1, gl_FragCoord.xy / maskSize), maskChannel);
            finalColor = texture(texture0, fragTexCoord) * fragOpacity * (maskMode == 2 ? 1.0 - coverage : coverage);
        }
        """;

    private const string Coverage = """
        #version 330
        in vec2 fragTexCoord;
        in float fragOpacity;
        uniform sampler2D texture0;
        uniform vec4 channel;
        out vec4 finalColor;
        void main()
        {
            finalColor = channel * texture(texture0, fragTexCoord).a;
        }
        """;

    /// <summary>
    /// The character's own target (texture0, filtered) between the kept pictures below (texture1) and above (texture2,
    /// premultiplied) it, read pixel for pixel at the fragment's position: the window's finished pixel in one pass, without
    /// blending. The character counts only inside <c>characterArea</c> (fragment coordinates: left, bottom, right, top).
    /// </summary>
    private const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        in float fragOpacity;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 characterArea;
        out vec4 finalColor;
        void main()
        {
            ivec2 pixel = ivec2(gl_FragCoord.xy);
            vec4 below = texelFetch(texture1, pixel, 0);
            vec4 above = texelFetch(texture2, pixel, 0);
            vec2 p = gl_FragCoord.xy;
            float inside = float(all(greaterThanEqual(p, characterArea.xy)) && all(lessThan(p, characterArea.zw)));
            vec4 character = texture(texture0, fragTexCoord) * inside;
            vec3 under = character.rgb + below.rgb * (1.0 - character.a);
            finalColor = vec4(above.rgb + under * (1.0 - above.a), 1.0);
        }
        """;

    /// <summary>Mask sets one target holds: one per colour channel.</summary>
    public const int SetsPerTarget = 4;

    private readonly int maskSizeLocation;
    private readonly int maskModeLocation;
    private readonly int maskChannelLocation;
    private readonly int coverageChannelLocation;
    private readonly int characterAreaLocation;

    public MeshShaders()
    {
        PlainShader = Raylib.LoadShaderFromMemory(Vertex, Plain);
        ColourShader = Raylib.LoadShaderFromMemory(Vertex, Colour);
        CoverageShader = Raylib.LoadShaderFromMemory(Vertex, Coverage);
        CompositeShader = Raylib.LoadShaderFromMemory(Vertex, Composite);
        maskSizeLocation = Raylib.GetShaderLocation(ColourShader, "maskSize");
        maskModeLocation = Raylib.GetShaderLocation(ColourShader, "maskMode");
        maskChannelLocation = Raylib.GetShaderLocation(ColourShader, "maskChannel");
        coverageChannelLocation = Raylib.GetShaderLocation(CoverageShader, "channel");
        characterAreaLocation = Raylib.GetShaderLocation(CompositeShader, "characterArea");
    }

    public Shader PlainShader { get; }

    /// <summary>The masked colour shader.</summary>
    public Shader ColourShader { get; }

    public Shader CoverageShader { get; }

    /// <summary>The character composed between the pictures below and above it.</summary>
    public Shader CompositeShader { get; }

    /// <summary>True when the programs compiled (a driver without GLSL 330 leaves raylib's default shader in their place).</summary>
    public bool Valid => PlainShader.Id != Rlgl.GetShaderIdDefault() && ColourShader.Id != Rlgl.GetShaderIdDefault()
        && CoverageShader.Id != Rlgl.GetShaderIdDefault() && CompositeShader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>How the colour shader masks: <paramref name="mode"/>, the channel of the target, the target's size.</summary>
    public void SetMask(int mode, int channel, int width, int height)
    {
        Raylib.SetShaderValue(ColourShader, maskModeLocation, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(ColourShader, maskChannelLocation, Channel(channel), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(ColourShader, maskSizeLocation, new Vector2(width, height), ShaderUniformDataType.Vec2);
    }

    /// <summary>Where the composite shader shows the character: fragment coordinates, left, bottom, right, top.</summary>
    public void SetCharacterArea(Vector4 area) =>
        Raylib.SetShaderValue(CompositeShader, characterAreaLocation, area, ShaderUniformDataType.Vec4);

    /// <summary>The channel the coverage shader writes.</summary>
    public void SetCoverageChannel(int channel) =>
        Raylib.SetShaderValue(CoverageShader, coverageChannelLocation, Channel(channel), ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(PlainShader);
        Raylib.UnloadShader(ColourShader);
        Raylib.UnloadShader(CoverageShader);
        Raylib.UnloadShader(CompositeShader);
    }

    private static Vector4 Channel(int channel) => channel switch
    {
        0 => Vector4.UnitX,
        1 => Vector4.UnitY,
        2 => Vector4.UnitZ,
        _ => Vector4.UnitW,
    };
}
