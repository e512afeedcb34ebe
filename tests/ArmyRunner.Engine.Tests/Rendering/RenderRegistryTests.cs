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
        var template = new SceneObject("Template");
        template.SetActive(false);
        template.AddComponent<MeshRenderer>();
        Assert.Equal(5, registry.RendererCount);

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
        Assert.Same(sun, registry.MainLight);
        Assert.Same(sun, DirectionalLight.Main);
        sun.Enabled = false;
        Assert.Same(moon, registry.MainLight);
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
        Assert.Same(RenderRegistry.Of(b.Runtime).Settings, RenderSettings.Current);
        Assert.Equal(0, RenderRegistry.Of(a.Runtime).Stats.DrawCalls);
    }
}
