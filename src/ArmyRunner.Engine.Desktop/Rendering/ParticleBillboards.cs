using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Draws the particles of every live particle system as soft round quads facing the camera,
/// all of a frame in one batch: alpha blended, depth tested against the scene but not written,
/// so puffs never hide each other or what is drawn after them.
/// </summary>
internal sealed class ParticleBillboards
{
    private const int SpriteSize = 64;

    private Texture2D sprite;
    private bool hasSprite;

    /// <summary>
    /// Queues the quads in raylib's active batch (the caller's projection and view apply) and
    /// returns how many particles went in. <paramref name="right"/> and <paramref name="up"/>
    /// are the camera's world axes in engine space.
    /// </summary>
    public int Draw(RenderRegistry registry, Vector3 right, Vector3 up, RenderStats stats)
    {
        var systems = registry.ParticleSystems;
        int total = 0;
        for (int i = 0; i < systems.Length; i++)
        {
            total += systems[i].ParticleCount;
        }
        if (total == 0)
        {
            return 0;
        }
        EnsureSprite();

        // Mesh batches before this drew with their own shaders; start a fresh batch on the default one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        int drawn = 0;
        for (int s = 0; s < systems.Length; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                var c = particle.Color;
                float radius = particle.Size * 0.5f;
                if (radius <= 0f || c.W <= 0f)
                {
                    continue;
                }
                // Flushes (keeping the mode and texture) when the batch buffer is full.
                Rlgl.CheckRenderBatchLimit(4);
                var centre = system.GetWorldPosition(in particle);
                var r = right * radius;
                var u = up * radius;
                Rlgl.Color4ub(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
                Corner(centre - r + u, 0f, 0f);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (drawn > 0)
        {
            stats.DrawCalls++;
            stats.Batches++;
            stats.Triangles += 2L * drawn;
        }
        stats.ParticlesDrawn = drawn;
        return drawn;
    }

    // Engine point to raylib (Z mirrored).
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private static byte ToByte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);

    // A white disc with a solid core and a soft rim; the particle colour tints it.
    private void EnsureSprite()
    {
        if (hasSprite)
        {
            return;
        }
        var image = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
        hasSprite = true;
    }

    public void Unload()
    {
        if (hasSprite)
        {
            Raylib.UnloadTexture(sprite);
            hasSprite = false;
        }
    }
}
