using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The sky quad's shader: the vertex colours and nothing else. Raylib's default shader samples
/// its white texture at every pixel, which software GL pays for in full even where the sky
/// fails the depth test behind the scene. Owned by the renderer, loaded with its other shaders.
/// </summary>
internal sealed class SkyShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private SkyShader(Shader shader)
    {
        Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null (with the reason logged) if the GL refuses it, when the sky keeps raylib's default.</summary>
    public static SkyShader? Create(EngineLog log)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("The sky shader did not compile; the sky is drawn with the default one.");
            return null;
        }
        return new SkyShader(shader);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
