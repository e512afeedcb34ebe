/*
 * Checks which renderers, lights and particle systems an engine's RenderRegistry lists as they are
 * enabled, disabled, destroyed or copied. An entry counts as live when its component is enabled,
 * its object and parents are active, and it is in the scene. The tests change those conditions in
 * turn and compare the list with the expected set, sorted by name so that the registry's own order
 * does not matter. The last test checks that two engines share no settings.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void OnlyLiveRenderersAndLightsAreListed()
    {
        var host = new HeadlessHost();
        var registry = RenderRegistry.Of(host.Runtime);
        var mesh = MeshBuilder.Box(Vector3.One);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var r = host.Scene.CreateObject("R" + i).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            renderers.Add(r);
        }
        // A template outside the scene must not be counted, which is why the count stays at 5.
        var template = new SceneObject("Template");
        template.SetActive(false);
        template.AddComponent<MeshRenderer>();
        Assert.Equal(5, registry.RendererCount);

        // Three ways to leave the list: disabling the component, destroying the object,
        // deactivating the object. No frame is stepped before the check, so the list has to follow
        // at once.
        renderers[1].Enabled = false;
        host.Runtime.Destroy(renderers[3].SceneObject);
        renderers[4].SceneObject.SetActive(false);
        Assert.Equal([renderers[0], renderers[2]], Sorted(registry));

        renderers[1].Enabled = true;
        renderers[4].SceneObject.SetActive(true);
        host.Step();
        Assert.Equal([renderers[0], renderers[1], renderers[2], renderers[4]], Sorted(registry));

        var sun = host.Scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        var moon = host.Scene.CreateObject("Moon").AddComponent<DirectionalLight>();
        // The main light is the first live one. Disabling the sun hands the role to the moon
        // without a step.
        Assert.Same(sun, registry.MainLight);
        Assert.Same(sun, DirectionalLight.Main);
        sun.Enabled = false;
        Assert.Same(moon, registry.MainLight);
    }

    [Fact]
    public void OnlyLiveParticleSystemsAreListed()
    {
        var host = new HeadlessHost();
        var registry = RenderRegistry.Of(host.Runtime);
        var parent = host.Scene.CreateObject("Parent");
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 5; i++)
        {
            var o = host.Scene.CreateObject("P" + i);
            // P4 hangs under a parent, so it can be switched off and destroyed through that parent
            // alone.
            if (i == 4)
            {
                o.Transform.SetParent(parent.Transform);
            }
            systems.Add(o.AddComponent<ParticleSystem>());
        }
        // This template stays active; being outside the scene is enough to keep it off the list.
        var template = new SceneObject("Template");
        template.AddComponent<ParticleSystem>();
        Assert.Equal(systems, SortedSystems(registry));

        systems[0].Enabled = false;
        systems[2].SceneObject.SetActive(false);
        host.Runtime.Destroy(systems[3].SceneObject);
        parent.SetActive(false);
        Assert.Equal([systems[1]], SortedSystems(registry));
        // A frame must not bring back the systems that were just removed.
        host.Step();
        Assert.Equal([systems[1]], SortedSystems(registry));

        // Live again, each listed once; a copy of the template is listed as soon as it is in the scene.
        systems[0].Enabled = true;
        systems[2].SceneObject.SetActive(true);
        parent.SetActive(true);
        var copy = host.Runtime.Instantiate(template).GetComponent<ParticleSystem>()!;
        // The name makes the copy sort after P4, as the expected list requires.
        copy.SceneObject.Name = "P5";
        host.Step();
        Assert.Equal([systems[0], systems[1], systems[2], systems[4], copy], SortedSystems(registry));

        // Destroying the parent takes P4 with it, which leaves P0, P1 and P2.
        host.Runtime.Destroy(parent);
        host.Runtime.Destroy(copy);
        host.Step();
        Assert.Equal([systems[0], systems[1], systems[2]], SortedSystems(registry));
    }

    private static List<ParticleSystem> SortedSystems(RenderRegistry registry)
    {
        // ToArray copies the entries first, so sorting leaves the registry's own order alone.
        var list = new List<ParticleSystem>(registry.ParticleSystems.ToArray());
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    private static List<MeshRenderer> Sorted(RenderRegistry registry)
    {
        var list = new List<MeshRenderer>(registry.Renderers.ToArray());
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    [Fact]
    public void EachEngineHasItsOwnSettingsAndStats()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        RenderRegistry.Of(a.Runtime).Settings.AmbientColor = Color.Black;

        Assert.Same(RenderRegistry.Of(a.Runtime), RenderRegistry.Of(a.Runtime));
        Assert.NotEqual(Color.Black, RenderRegistry.Of(b.Runtime).Settings.AmbientColor);
        // Host b was created last, so its engine is current and RenderSettings.Current returns b's
        // settings, not the ones changed on a.
        Assert.Same(RenderRegistry.Of(b.Runtime).Settings, RenderSettings.Current);
        Assert.Equal(0, RenderRegistry.Of(a.Runtime).Stats.DrawCalls);
    }
}
