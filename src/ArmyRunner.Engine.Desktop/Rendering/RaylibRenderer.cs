using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Draws every live mesh renderer of the engine with its main camera. Renderers sharing a mesh
/// and a look (shader kind, opaque or not) are drawn together with one instanced call, their
/// colours going per instance; <see cref="Instanced"/> off draws one call per object instead
/// (kept to measure what instancing saves). Shadow casters get a soft blob on the ground, and
/// the particles of every live particle system go last, in one batch of billboards.
/// </summary>
public sealed unsafe class RaylibRenderer : EngineSystem
{
    private const float ShadowLift = 0.04f;

    // Opaque batches up to this many instances (the scenery's) are drawn smallest instance first;
    // crowds are left in their order, where sorting would cost more than it saves.
    private const int SortedBatchLimit = 128;

    // Just inside the far plane (clip-space depth): behind every mesh, never clipped away.
    private const float SkyDepth = 0.99999f;

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly List<RenderBatch> activeBatches = new(64);
    private readonly List<RenderBatch> underlayBatches = new(8);
    private readonly List<RenderBatch> transparentBatches = new(16);
    private readonly List<GpuMesh> gpuMeshes = new(64);
    private readonly Stopwatch watch = new();
    private readonly ParticleBillboards particles = new();
    private readonly EdgeSmoothing smoothing = new();
    private bool? smoothEdges;
    private LitShader? instancedShader;
    private LitShader? objectShader;
    private SkyShader? skyShader;
    private GpuMesh? shadowMesh;
    private Mesh? shadowSource;
    private RenderBatch? shadows;
    private bool initialised;
    private bool blending = true;
    private bool failed;

    /// <summary>One draw call per mesh and look (true) or one per object (false).</summary>
    public bool Instanced { get; set; } = true;

    /// <summary>Draws the blob shadows of shadow-casting renderers.</summary>
    public bool DrawShadows { get; set; } = true;

    /// <summary>Draws the particles of live particle systems as camera-facing quads, after the meshes.</summary>
    public bool DrawParticles { get; set; } = true;

    /// <summary>
    /// Smooths the 3D picture's edges with a post pass: null (the default) decides at the first
    /// frame, on when the window's framebuffer has no multisampling.
    /// </summary>
    public bool? SmoothEdges
    {
        get => smoothEdges;
        set => smoothEdges = value;
    }

    /// <summary>Shifts the 3D picture by this many pixels (right, up): the screen shake. The camera itself stays put.</summary>
    public Vector2 ViewShift { get; set; }

    public override void Render()
    {
        var registry = RenderRegistry.Of(Runtime);
        var stats = registry.Stats;
        stats.Clear();
        watch.Restart();
        var camera = registry.MainCamera;
        if (camera is null || !EnsureResources())
        {
            Raylib.ClearBackground(RaylibConvert.ToBytes(camera?.BackgroundColor ?? Color.Black));
            return;
        }
        smoothEdges ??= EdgeSmoothing.Needed();
        // Through the edge filter the screen needs no clear of its own: the filter's copy covers it whole.
        bool offScreen = smoothEdges.Value && smoothing.Begin(Runtime.Log);
        var settings = registry.Settings;
        bool sky = settings.SkyGradient && SkyCanShow(camera, settings);
        // Without the sky the scene covers the screen; the colour is cleared all the same, to the
        // horizon's (the fog's colour, which the farthest land takes), so a pixel it might leave
        // shows haze rather than the last frame.
        ClearTarget(
            settings.SkyGradient ? settings.SkyHorizonColor : camera.BackgroundColor,
            withColor: !sky,
            packedDepth: !offScreen || smoothing.PackedDepth);
        Gather(registry, FrustumOf(camera));
        DrawScene(camera, registry, sky);
        if (offScreen)
        {
            smoothing.End();
        }
        stats.RenderMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    // Clears what the 3D pass reads or leaves visible. Every pixel the meshes leave gets the sky
    // when it is drawn, so the colour is cleared only without it. Software GL fills a packed
    // depth-and-stencil buffer in one pass when both are cleared, but reads and rewrites every
    // pixel to clear the depth alone; the stencil is unused, so clearing it too costs nothing.
    private static void ClearTarget(Color background, bool withColor, bool packedDepth)
    {
        uint mask = NativeGl.DepthBufferBit | (packedDepth ? NativeGl.StencilBufferBit : 0u) | (withColor ? NativeGl.ColorBufferBit : 0u);
        var bytes = RaylibConvert.ToBytes(background);
        Rlgl.ClearColor(bytes.R, bytes.G, bytes.B, bytes.A);
        if (!NativeGl.TryClear(mask))
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    // Whether any pixel can see past the ground this frame (see SkyVisibility).
    private bool SkyCanShow(Camera camera, RenderSettings settings)
    {
        var t = camera.Transform;
        var shift = new Vector2(2f * ViewShift.X / Math.Max(Raylib.GetScreenWidth(), 1), 2f * ViewShift.Y / Math.Max(Raylib.GetScreenHeight(), 1));
        float far = Math.Max(camera.FarClipPlane, Math.Max(camera.NearClipPlane, 0.001f) + 0.01f);
        return SkyVisibility.CanShow(t.Forward, t.Right, t.Up, t.Position.Y - settings.ShadowGroundHeight, far, camera.FieldOfView, camera.Aspect, shift);
    }

    /// <summary>
    /// The sky: a vertical gradient from the zenith colour at the top of the screen down to the
    /// horizon's haze, drawn after the opaque meshes on the far plane, so only the pixels they
    /// left empty are filled.
    /// </summary>
    private void DrawSkyBehind(RenderSettings settings, in Matrix4x4 projection, in Matrix4x4 view)
    {
        var top = RaylibConvert.ToBytes(settings.SkyTopColor);
        var bottom = RaylibConvert.ToBytes(settings.SkyHorizonColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (skyShader is not null)
        {
            Raylib.BeginShaderMode(skyShader.Shader);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (skyShader is not null)
        {
            Raylib.EndShaderMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    private bool EnsureResources()
    {
        if (initialised)
        {
            return !failed;
        }
        initialised = true;
        instancedShader = LitShader.Create(instanced: true, Runtime.Log);
        objectShader = LitShader.Create(instanced: false, Runtime.Log);
        failed = instancedShader is null || objectShader is null;
        skyShader = SkyShader.Create(Runtime.Log);
        shadowSource = MeshBuilder.Disc(1f, 16, Color.Black, Color.Clear, "Blob shadow");
        return !failed;
    }

    private static ViewFrustum FrustumOf(Camera camera)
    {
        var t = camera.Transform;
        float near = Math.Max(camera.NearClipPlane, 0.001f);
        return new ViewFrustum(t.Position, t.Forward, t.Right, t.Up, camera.FieldOfView, camera.Aspect, near, Math.Max(camera.FarClipPlane, near + 0.01f));
    }

    // Collects this frame's instances into their batches, leaving out those wholly outside the
    // view (their shadows are judged on their own: a shadow can be seen when its caster is not),
    // and setting opaque ones wholly under the ground apart (DrawOrder).
    private void Gather(RenderRegistry registry, in ViewFrustum frustum)
    {
        var settings = registry.Settings;
        bool withShadows = DrawShadows && settings.ShadowStrength > 0f;
        if (withShadows)
        {
            shadowMesh ??= Track(shadowSource!);
            shadows ??= new RenderBatch(shadowMesh, ShaderKind.Unlit, transparent: true);
            shadows.Count = 0;
        }
        float ground = settings.ShadowGroundHeight;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            var material = renderer.SharedMaterial;
            if (mesh is null || material is null || mesh.VertexCount == 0)
            {
                continue;
            }
            var transform = renderer.Transform;
            var scale = transform.LossyScale;
            var centre = transform.TransformPoint(mesh.BoundsCenter);
            var extents = mesh.BoundsExtents * Vector3.Abs(scale);
            if (withShadows && renderer.CastShadows)
            {
                AddShadow(centre, extents, ground, settings.ShadowStrength, frustum);
            }
            float radius = extents.Length();
            if (!frustum.Sees(centre, radius))
            {
                continue;
            }
            var gpu = mesh.BackendData as GpuMesh ?? Track(mesh);
            var model = RaylibConvert.ModelMatrix(transform.Position, transform.Rotation, scale);
            bool transparent = material.IsTransparent;
            float top = DrawOrder.Top(model, mesh.BoundsCenter, mesh.BoundsExtents);
            bool underlay = !transparent && DrawOrder.IsUnderlay(top, ground);
            int slot = GpuMesh.BatchSlot(material.Shader, transparent, underlay);
            var batch = gpu.Batches[slot];
            if (batch is null)
            {
                batch = new RenderBatch(gpu, material.Shader, transparent, underlay);
                gpu.Batches[slot] = batch;
            }
            if (batch.Count == 0)
            {
                (transparent ? transparentBatches : underlay ? underlayBatches : activeBatches).Add(batch);
            }
            batch.Add(model, material.DrawColor.ToVector4(), renderer.SortingOrder, radius, top);
        }
    }

    private void AddShadow(Vector3 centre, Vector3 extents, float ground, float strength, in ViewFrustum frustum)
    {
        float radius = MathF.Max(extents.X, extents.Z) * 1.5f;
        if (radius <= 0f)
        {
            return;
        }
        float height = centre.Y - extents.Y - ground;
        // The blob fades as the object rises and is gone under the ground.
        float fade = height < -extents.Y ? 0f : Math.Clamp(1f - (MathF.Max(height, 0f) / (radius * 4f)), 0f, 1f);
        if (fade <= 0f)
        {
            return;
        }
        var foot = new Vector3(centre.X, ground + ShadowLift, centre.Z);
        if (!frustum.Sees(foot, radius))
        {
            return;
        }
        // High enough over the ground that decals on it (a path, a curb) never share its depth.
        var pose = RaylibConvert.ModelMatrix(foot, Quaternion.Identity, new Vector3(radius, 1f, radius));
        shadows!.Add(pose, new Vector4(1f, 1f, 1f, strength * fade), 0);
    }

    private GpuMesh Track(Mesh mesh)
    {
        var gpu = new GpuMesh(mesh);
        mesh.BackendData = gpu;
        gpuMeshes.Add(gpu);
        return gpu;
    }

    private void DrawScene(Camera camera, RenderRegistry registry, bool sky)
    {
        var stats = registry.Stats;
        var settings = registry.Settings;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var t = camera.Transform;
        var eye = t.Position;
        var view = Raymath.MatrixLookAt(
            RaylibConvert.ToRaylib(eye),
            RaylibConvert.ToRaylib(eye + t.Forward),
            RaylibConvert.ToRaylib(t.Up));
        var projection = Raymath.MatrixPerspective(
            camera.FieldOfView * MathUtil.Deg2Rad,
            camera.Aspect,
            Math.Max(camera.NearClipPlane, 0.001f),
            Math.Max(camera.FarClipPlane, camera.NearClipPlane + 0.01f));
        ApplyViewShift(ref projection);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var light = registry.MainLight;
        var direction = light is null ? DefaultSunDirection : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? new Vector3(0.75f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        var shader = Instanced ? instancedShader! : objectShader!;
        shader.SetLight(RaylibConvert.ToRaylib(direction), lightColor, ambient);
        var fog = settings.FogColor;
        shader.SetFog(RaylibConvert.ToRaylib(eye), settings.FogStart, settings.FogEnd, new Vector3(fog.R, fog.G, fog.B));

        var viewProjection = Raymath.MatrixMultiply(view, projection);
        // Small things first, the ground and the track after them, what lies under the ground
        // last: each then fails the depth test where something drawn before covers it (DrawOrder).
        DrawOrder.Sort(activeBatches, underlayBatches);
        BeginInstanced(shader, viewProjection);
        DrawOpaque(activeBatches, shader, stats);
        DrawOpaque(underlayBatches, shader, stats);
        if (sky)
        {
            SetBlending(false);
            DrawSkyBehind(settings, projection, view);
        }
        SetBlending(true);
        BeginInstanced(shader, viewProjection);
        if (shadows is { Count: > 0 })
        {
            Rlgl.DisableDepthMask();
            Draw(shadows, shader, stats);
            stats.ShadowsDrawn = shadows.Count;
            Rlgl.EnableDepthMask();
        }
        if (transparentBatches.Count > 0)
        {
            DrawOrder.SortTransparent(transparentBatches);
            Rlgl.DisableDepthMask();
            foreach (var batch in transparentBatches)
            {
                Draw(batch, shader, stats);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        if (DrawParticles)
        {
            particles.Draw(registry, t.Right, t.Up, stats);
        }
        Reset(activeBatches);
        Reset(underlayBatches);
        Reset(transparentBatches);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    // The per-object path leaves the program and its matrices to raylib's DrawMesh.
    private void BeginInstanced(LitShader shader, in Matrix4x4 viewProjection)
    {
        if (Instanced)
        {
            shader.BeginInstanced(viewProjection);
        }
    }

    private void DrawOpaque(List<RenderBatch> batches, LitShader shader, RenderStats stats)
    {
        foreach (var batch in batches)
        {
            if (batch.Count <= SortedBatchLimit)
            {
                batch.SortSmallestFirst();
            }
            Draw(batch, shader, stats);
        }
    }

    private static void Reset(List<RenderBatch> batches)
    {
        foreach (var batch in batches)
        {
            batch.Count = 0;
        }
        batches.Clear();
    }

    // Moves the picture in screen space: the clip-space x and y gain the shift times w, so every
    // depth moves by the same number of pixels.
    private void ApplyViewShift(ref Matrix4x4 projection)
    {
        var shift = ViewShift;
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (shift == Vector2.Zero || width <= 0 || height <= 0)
        {
            return;
        }
        float x = 2f * shift.X / width;
        float y = 2f * shift.Y / height;
        projection.M11 += x * projection.M41;
        projection.M12 += x * projection.M42;
        projection.M13 += x * projection.M43;
        projection.M14 += x * projection.M44;
        projection.M21 += y * projection.M41;
        projection.M22 += y * projection.M42;
        projection.M23 += y * projection.M43;
        projection.M24 += y * projection.M44;
    }

    private void Draw(RenderBatch batch, LitShader shader, RenderStats stats)
    {
        var gpu = batch.Owner;
        gpu.Sync(gpu.Source);
        // Opaque surfaces replace what is behind them: blending would only read the target back.
        SetBlending(batch.Transparent || !gpu.OpaqueColors);
        shader.SetLit(batch.Shader == ShaderKind.Lit);
        var mesh = gpu.Mesh;
        var material = shader.Material;
        int count = batch.Count;
        stats.Batches++;
        if (!ReferenceEquals(batch, shadows))
        {
            stats.RenderersDrawn += count;
        }
        stats.Triangles += (long)mesh.TriangleCount * count;
        if (Instanced)
        {
            batch.UploadInstances();
            LitShader.DrawInstanced(mesh, count);
            stats.DrawCalls++;
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var c = batch.Colors[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToBytes(new Color(c.X, c.Y, c.Z, c.W));
            Raylib.DrawMesh(mesh, material, batch.Transforms[i]);
        }
        stats.DrawCalls += count;
    }

    private void SetBlending(bool on)
    {
        if (on == blending)
        {
            return;
        }
        blending = on;
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    public override void Shutdown()
    {
        foreach (var gpu in gpuMeshes)
        {
            gpu.Unload();
            if (ReferenceEquals(gpu.Source.BackendData, gpu))
            {
                gpu.Source.BackendData = null;
            }
        }
        gpuMeshes.Clear();
        particles.Unload();
        smoothing.Unload();
        shadowMesh = null;
        shadows = null;
        instancedShader?.Unload();
        objectShader?.Unload();
        skyShader?.Unload();
        instancedShader = null;
        objectShader = null;
        skyShader = null;
        initialised = false;
        failed = false;
    }
}
