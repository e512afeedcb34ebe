using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Anti-aliasing for GL stacks that offer no multisampling (Xvfb's software GL among them):
/// the 3D picture is drawn into an off-screen texture, then copied to the screen through a
/// fast approximate edge filter that blends along the direction of each contrasty edge.
/// Owned by the renderer; the texture follows the window's size.
/// </summary>
internal sealed unsafe class EdgeSmoothing
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        vec3 at(ivec2 p, ivec2 last)
        {
            return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb;
        }
        void main()
        {
            // The pixel and its diagonal neighbours sit on texel centres: read them whole, without
            // filtering (a filtered read there costs four texels for the one it returns).
            ivec2 last = textureSize(texture0, 0) - ivec2(1);
            ivec2 p = ivec2(fragTexCoord / texel);
            vec3 nw = at(p + ivec2(-1, -1), last);
            vec3 ne = at(p + ivec2(1, -1), last);
            vec3 sw = at(p + ivec2(-1, 1), last);
            vec3 se = at(p + ivec2(1, 1), last);
            vec3 m = at(p, last);
            float lNw = dot(nw, toLuma);
            float lNe = dot(ne, toLuma);
            float lSw = dot(sw, toLuma);
            float lSe = dot(se, toLuma);
            float lM = dot(m, toLuma);
            float lMin = min(lM, min(min(lNw, lNe), min(lSw, lSe)));
            float lMax = max(lM, max(max(lNw, lNe), max(lSw, lSe)));
            // The edge runs across the steepest luma change; blend along it.
            vec2 dir = vec2(-((lNw + lNe) - (lSw + lSe)), (lNw + lSw) - (lNe + lSe));
            float reduce = max((lNw + lNe + lSw + lSe) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lB = dot(b, toLuma);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    private Shader shader;
    private int texelLoc;
    private RenderTexture2D target;
    private int width;
    private int height;
    private bool ready;
    private bool packedDepth;

    /// <summary>True while the target's depth buffer carries stencil bits too, so depth and stencil are best cleared together.</summary>
    public bool PackedDepth => packedDepth;

    /// <summary>True when the window's framebuffer has no samples to spare, so the filter is worth its pass.</summary>
    public static bool Needed()
    {
        // Elsewhere than Linux the window asks for 4× multisampling and drivers grant it.
        return NativeGl.Samples() is { } samples && samples < 2;
    }

    /// <summary>Starts drawing the 3D picture off screen; false when the filter could not be set up (draw straight to the screen).</summary>
    public bool Begin(EngineLog log)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return false;
        }
        if (!ready)
        {
            shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                log.Error("The edge-smoothing shader did not compile; edges stay hard.");
                return false;
            }
            texelLoc = Raylib.GetShaderLocation(shader, "texel");
            ready = true;
        }
        if (w != width || h != height)
        {
            if (width > 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
            target = LoadTarget(w, h, out packedDepth);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
        return true;
    }

    /// <summary>Ends the off-screen picture and copies it to the screen through the filter.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(shader);
        // The filter writes every pixel whole (alpha 1): nothing to blend with what is under it.
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up: a negative height flips them upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Unload()
    {
        if (width > 0)
        {
            Raylib.UnloadRenderTexture(target);
            width = 0;
            height = 0;
        }
        if (ready)
        {
            Raylib.UnloadShader(shader);
            ready = false;
        }
    }

    // The picture's target: a colour texture and, where the GL lets us make one, a packed
    // depth-and-stencil buffer. Software GL clears a packed buffer's depth and stencil together
    // with one fill, but a depth-only buffer (raylib's own) by reading and rewriting every pixel.
    private static RenderTexture2D LoadTarget(int w, int h, out bool packed)
    {
        packed = false;
        uint depth = NativeGl.CreateDepthStencilBuffer(w, h);
        if (depth == 0)
        {
            return Raylib.LoadRenderTexture(w, h);
        }
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = fbo == 0 ? 0 : Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (color == 0)
        {
            if (fbo != 0)
            {
                Rlgl.UnloadFramebuffer(fbo);
            }
            NativeGl.DeleteRenderbuffer(depth);
            return Raylib.LoadRenderTexture(w, h);
        }
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
        var made = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1 },
        };
        if (Rlgl.FramebufferComplete(fbo))
        {
            packed = true;
            return made;
        }
        // Unloading the target frees its texture, its framebuffer and the depth buffer attached to it.
        Raylib.UnloadRenderTexture(made);
        return Raylib.LoadRenderTexture(w, h);
    }
}
