using System.Runtime.InteropServices;

namespace ArmyRunner.Engine;

/// <summary>
/// The drawable state of one engine: its live cameras, mesh renderers and lights, the render
/// settings and the last frame's statistics. Components register themselves while they are
/// live, so a renderer walks a flat list instead of the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> cameras = new(4);
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<DirectionalLight> lights = new(2);
    private readonly List<ParticleSystem> particleSystems = new(64);

    public RenderSettings Settings { get; } = new();

    public RenderStats Stats { get; } = new();

    /// <summary>Live cameras, in the order they became live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Live mesh renderers (order unspecified). Do not add or remove renderers while walking it.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);

    public int RendererCount => renderers.Count;

    /// <summary>Live particle systems (order unspecified). Do not add or remove systems while walking it.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(particleSystems);

    /// <summary>Live directional lights, in the order they became live.</summary>
    public IReadOnlyList<DirectionalLight> Lights => lights;

    /// <summary>The first live camera marked as the main one, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].IsMain)
                {
                    return cameras[i];
                }
            }
            return null;
        }
    }

    /// <summary>The first live directional light, or null.</summary>
    public DirectionalLight? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>The registry of an engine (created on first use).</summary>
    public static RenderRegistry Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var registry = runtime.GetSingleton<RenderRegistry>();
        if (registry is null)
        {
            registry = new RenderRegistry();
            runtime.SetSingleton(registry);
        }
        return registry;
    }

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(DirectionalLight light) => lights.Add(light);

    internal void Remove(DirectionalLight light) => lights.Remove(light);

    internal void Add(MeshRenderer renderer)
    {
        renderer.registryIndex = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        int i = renderer.registryIndex;
        if ((uint)i >= (uint)renderers.Count || !ReferenceEquals(renderers[i], renderer))
        {
            return;
        }
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[i] = moved;
        moved.registryIndex = i;
        renderers.RemoveAt(last);
        renderer.registryIndex = -1;
    }

    internal void Add(ParticleSystem system)
    {
        if (system.registryIndex >= 0)
        {
            return;
        }
        system.registryIndex = particleSystems.Count;
        particleSystems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        int i = system.registryIndex;
        if ((uint)i >= (uint)particleSystems.Count || !ReferenceEquals(particleSystems[i], system))
        {
            return;
        }
        int last = particleSystems.Count - 1;
        var moved = particleSystems[last];
        particleSystems[i] = moved;
        moved.registryIndex = i;
        particleSystems.RemoveAt(last);
        system.registryIndex = -1;
    }
}
