using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// The two GLSL 330 programs of the character renderer. Textures are premultiplied, so the colour shader multiplies the
/// texel by the mesh opacity (vertex alpha) and, for a masked batch, by the mask coverage read from the mask target at the
/// fragment's window position (inverted on request). The mask shader writes texture coverage into the mask target.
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
        uniform int maskMode;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * fragOpacity;
            if (maskMode != 0)
            {
                float coverage = texture(texture1, gl_FragCoord.xy / maskSize).a;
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
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).a);
        }
        """;

    private readonly int maskSizeLocation;
    private readonly int maskModeLocation;

    public MeshShaders()
    {
        ColourShader = Raylib.LoadShaderFromMemory(Vertex, Colour);
        CoverageShader = Raylib.LoadShaderFromMemory(Vertex, Coverage);
        maskSizeLocation = Raylib.GetShaderLocation(ColourShader, "maskSize");
        maskModeLocation = Raylib.GetShaderLocation(ColourShader, "maskMode");
    }

    public Shader ColourShader { get; }

    public Shader CoverageShader { get; }

    /// <summary>True when both programs compiled (a driver without GLSL 330 leaves raylib's default shader in their place).</summary>
    public bool Valid => ColourShader.Id != Rlgl.GetShaderIdDefault() && CoverageShader.Id != Rlgl.GetShaderIdDefault();

    public void SetMask(int mode, int width, int height)
    {
        Raylib.SetShaderValue(ColourShader, maskModeLocation, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(ColourShader, maskSizeLocation, new System.Numerics.Vector2(width, height), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(ColourShader);
        Raylib.UnloadShader(CoverageShader);
    }
}
