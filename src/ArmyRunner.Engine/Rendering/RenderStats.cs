namespace ArmyRunner.Engine;

/// <summary>What the window host drew in the last frame (all zero headless).</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls of the 3D pass (one per mesh and material group when instanced).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Groups of renderers sharing one mesh and one material look.</summary>
    public int Batches { get; set; }

    public int RenderersDrawn { get; set; }

    public int ShadowsDrawn { get; set; }

    public long Triangles { get; set; }

    /// <summary>Particles drawn as billboards (all in one draw call).</summary>
    public int ParticlesDrawn { get; set; }

    /// <summary>
    /// Shapes and text runs the UI pass submitted (raylib batches them, so the GPU sees fewer calls).
    /// </summary>
    public int UIDrawCalls { get; set; }

    /// <summary>Milliseconds the CPU spent preparing and issuing the 3D pass.</summary>
    public double RenderMilliseconds { get; set; }

    public void Clear()
    {
        DrawCalls = 0;
        Batches = 0;
        RenderersDrawn = 0;
        ShadowsDrawn = 0;
        Triangles = 0;
        ParticlesDrawn = 0;
        UIDrawCalls = 0;
        RenderMilliseconds = 0;
    }
}
