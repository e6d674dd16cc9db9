using System.Numerics;
using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// The two GLSL 330 programs of the character renderer. Textures are premultiplied, so the colour shader multiplies the
/// texel by the mesh opacity (vertex alpha) and, for a masked batch, by the mask coverage read from one channel of a mask
/// target at the fragment's window position (inverted on request). The coverage shader writes texture coverage into one
/// channel, so a target holds four mask sets.
/// </summary>
internal sealed class MeshShaders : IDisposable
{
    public const int MaskOff = 0;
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
            vec4 colour = texture(texture0, fragTexCoord) * fragOpacity;
            if (maskMode != 0)
            {
                float coverage = dot(texture(texture1, gl_FragCoord.xy / maskSize), maskChannel);
                colour *= maskMode == 2 ? 1.0 - coverage : coverage;
            }
            finalColor = colour;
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

    /// <summary>Mask sets one target holds: one per colour channel.</summary>
    public const int SetsPerTarget = 4;

    private readonly int maskSizeLocation;
    private readonly int maskModeLocation;
    private readonly int maskChannelLocation;
    private readonly int coverageChannelLocation;

    public MeshShaders()
    {
        ColourShader = Raylib.LoadShaderFromMemory(Vertex, Colour);
        CoverageShader = Raylib.LoadShaderFromMemory(Vertex, Coverage);
        maskSizeLocation = Raylib.GetShaderLocation(ColourShader, "maskSize");
        maskModeLocation = Raylib.GetShaderLocation(ColourShader, "maskMode");
        maskChannelLocation = Raylib.GetShaderLocation(ColourShader, "maskChannel");
        coverageChannelLocation = Raylib.GetShaderLocation(CoverageShader, "channel");
    }

    public Shader ColourShader { get; }

    public Shader CoverageShader { get; }

    /// <summary>True when both programs compiled (a driver without GLSL 330 leaves raylib's default shader in their place).</summary>
    public bool Valid => ColourShader.Id != Rlgl.GetShaderIdDefault() && CoverageShader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>How the colour shader masks: <paramref name="mode"/>, the channel of the target, the target's size.</summary>
    public void SetMask(int mode, int channel, int width, int height)
    {
        Raylib.SetShaderValue(ColourShader, maskModeLocation, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(ColourShader, maskChannelLocation, Channel(channel), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(ColourShader, maskSizeLocation, new Vector2(width, height), ShaderUniformDataType.Vec2);
    }

    /// <summary>The channel the coverage shader writes.</summary>
    public void SetCoverageChannel(int channel) =>
        Raylib.SetShaderValue(CoverageShader, coverageChannelLocation, Channel(channel), ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(ColourShader);
        Raylib.UnloadShader(CoverageShader);
    }

    private static Vector4 Channel(int channel) => channel switch
    {
        0 => Vector4.UnitX,
        1 => Vector4.UnitY,
        2 => Vector4.UnitZ,
        _ => Vector4.UnitW,
    };
}
