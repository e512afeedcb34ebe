using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The one shader of the 3D pass, in two builds: instanced (the model matrix and the colour
/// come per instance) and per object (they come as uniforms). Lighting is computed per
/// vertex: the meshes are low-poly and software GL spends its time on vertices anyway; only
/// the distance fog is worked out per pixel, since the land's triangles span the whole fog
/// (from the eye offset, interpolated exactly, with nothing per pixel that a frame could do once).
/// </summary>
internal sealed class LitShader
{
    // Raylib's own attributes stop at 7; instance data sits above them, with fixed locations so
    // the linker cannot hand them a slot raylib also uses.
    public const int InstanceColorLocation = 8;
    public const int InstanceTransformLocation = 9;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in vec4 instanceColor;
        layout(location = 9) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        #endif
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        out vec3 eyeOffset;
        void main()
        {
        #ifdef INSTANCED
            // The instance buffers hold the renderer's matrices as they are, rows first.
            mat4 model = transpose(instanceTransform);
            vec4 tint = instanceColor;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // mvp is the view-projection here: two matrix-vector products a vertex, where
            // mvp * model * position would multiply two matrices first.
            gl_Position = mvp * world;
        #else
            mat4 model = matModel;
            vec4 tint = colDiffuse;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // Inverse-transpose of a rotation-and-scale matrix: divide by the squared axis scales.
            vec3 axisScale = vec3(dot(model[0].xyz, model[0].xyz), dot(model[1].xyz, model[1].xyz), dot(model[2].xyz, model[2].xyz));
            vec3 normal = normalize(mat3(model) * (vertexNormal / max(axisScale, vec3(1e-8))));
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + (lightColor * diffuse), lit);
            // A tint above 1 (a hit flash) lifts every vertex colour toward white, not just brighter.
            vec4 albedo = vec4(min(vertexColor.rgb * tint.rgb + max(tint.rgb - vec3(1.0), vec3(0.0)), vec3(1.0)), vertexColor.a * tint.a);
            fragColor = vec4(albedo.rgb * light, albedo.a);
            // The offset from the eye is linear across a triangle, so it interpolates exactly;
            // only its length is left to each pixel.
            eyeOffset = world.xyz - viewPosition;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 eyeOffset;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            // Distance fog per pixel: the land's triangles are far larger than the fog's span.
            // fogRange holds the start and one over the span, worked out once per frame, so a
            // pixel pays neither a division nor a test (no fog: a span of zero).
            float fog = clamp((length(eyeOffset) - fogRange.x) * fogRange.y, 0.0, 1.0);
            fog = fog * fog * (3.0 - (2.0 * fog));
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientColorLoc;
    private readonly int litLoc;
    private readonly int viewPositionLoc;
    private readonly int fogRangeLoc;
    private readonly int fogColorLoc;
    private readonly int mvpLoc;
    private float currentLit = -1f;

    private LitShader(RlMaterial material)
    {
        Material = material;
        var shader = material.Shader;
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
    }

    /// <summary>A raylib material carrying the shader; its diffuse colour is the per-object tint.</summary>
    public RlMaterial Material { get; }

    /// <summary>Compiles one build; null (with the reason logged) if the GL refuses it.</summary>
    public static unsafe LitShader? Create(bool instanced, EngineLog log)
    {
        string vs = instanced ? VertexSource.Replace("#version 330", "#version 330\n#define INSTANCED", StringComparison.Ordinal) : VertexSource;
        var shader = Raylib.LoadShaderFromMemory(vs, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error($"The {(instanced ? "instanced" : "per-object")} lit shader did not compile; 3D drawing is off.");
            return null;
        }
        if (instanced)
        {
            // Raylib 5.5 sends the instance matrices to the attribute its model-matrix slot names.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        return new LitShader(material);
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var shader = Material.Shader;
        Raylib.SetShaderValue(shader, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColorLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>The eye and the fog: surfaces fade to <paramref name="color"/> from <paramref name="start"/> to <paramref name="end"/> units away.</summary>
    public void SetFog(Vector3 eye, float start, float end, Vector3 color)
    {
        var shader = Material.Shader;
        Raylib.SetShaderValue(shader, viewPositionLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLoc, FogRange(start, end), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, fogColorLoc, color, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The fog's start and the reciprocal of its span, as the fragment shader reads them: the
    /// fog is zero at <paramref name="start"/> and whole at <paramref name="end"/>; an empty or
    /// inverted span (or one that is not a number) means no fog.
    /// </summary>
    public static Vector2 FogRange(float start, float end)
    {
        float span = end - start;
        return span > 0f && float.IsFinite(span) && float.IsFinite(start) ? new Vector2(start, 1f / span) : Vector2.Zero;
    }

    /// <summary>The fog's weight at <paramref name="distance"/> from the eye for a <see cref="FogRange"/>: the shader's own formula.</summary>
    public static float FogAt(Vector2 range, float distance)
    {
        float t = Math.Clamp((distance - range.X) * range.Y, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    public void SetLit(bool lit)
    {
        float value = lit ? 1f : 0f;
        if (value == currentLit)
        {
            return;
        }
        currentLit = value;
        Raylib.SetShaderValue(Material.Shader, litLoc, value, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Makes this the GL's program with the frame's view-projection matrix, for the instanced
    /// draws that follow (again after anything else drew in between: raylib's own batch and
    /// mesh calls leave their program behind).
    /// </summary>
    public void BeginInstanced(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Material.Shader.Id);
        Rlgl.SetUniformMatrix(mvpLoc, viewProjection);
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh whose instance attributes point at its batch's buffers.</summary>
    public static unsafe void DrawInstanced(Raylib_cs.Mesh mesh, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Unload() => Raylib.UnloadMaterial(Material);
}
