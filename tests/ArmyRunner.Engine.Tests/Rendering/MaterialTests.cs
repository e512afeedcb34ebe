/*
 * Checks when a renderer uses a shared material and when it gets a private copy, and how a
 * material works out its drawn colour. Reading MeshRenderer.Material is what creates the copy, so
 * the order of the asserts matters: HasOwnMaterial and SharedMaterial have to be looked at before
 * Material is read. The later tests use a Material alone to check blending and transparency.
 */
namespace ArmyRunner.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Assigns the material through SharedMaterial, so the renderer starts without an instance of
    /// its own.
    /// </summary>
    private static MeshRenderer MakeRenderer(HeadlessHost host, Material material, Mesh mesh, string name = "R")
    {
        var renderer = host.Scene.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void TheRenderersOwnMaterialIsACopyMadeOnFirstAccess()
    {
        var host = new HeadlessHost();
        var shared = new Material("Castle") { Color = Color.White, BlendColor = new Color(1f, 0f, 0f) };
        shared.SetFloat("_Glow", 2f);
        var mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        var castle = MakeRenderer(host, shared, mesh, "Castle");
        var other = MakeRenderer(host, shared, mesh, "Other");

        Assert.False(castle.HasOwnMaterial);
        // This read makes the copy. Later reads return the same instance, and SharedMaterial
        // returns it too, so changes made through it stay with this renderer.
        var own = castle.Material;
        own.SetFloat(Material.ColorRatio, 1f);
        own.SetFloat("_Glow", 5f);

        Assert.NotSame(shared, own);
        Assert.Same(own, castle.Material);
        Assert.Same(own, castle.SharedMaterial);
        Assert.True(castle.HasOwnMaterial);
        // With the ratio at 1 the drawn colour is entirely the blend colour, while the shared
        // material keeps ratio 0 and still draws white.
        Assert.Equal(new Color(1f, 0f, 0f), own.DrawColor);
        Assert.Equal(2f, shared.GetFloat("_Glow"));
        Assert.Equal(0f, shared.GetFloat(Material.ColorRatio));
        Assert.Equal(Color.White, shared.DrawColor);
        Assert.Same(shared, other.SharedMaterial);

        // A new shared material drops the instance; the next access copies the new one.
        var replacement = new Material("Other") { Color = Color.Black };
        castle.SharedMaterial = replacement;
        Assert.False(castle.HasOwnMaterial);
        Assert.NotSame(replacement, castle.Material);
        Assert.Equal(Color.Black, castle.Material.Color);
    }

    [Fact]
    public void CopiesOfATemplateShareItsMeshAndMaterialAndMakeTheirOwnInstances()
    {
        var host = new HeadlessHost();
        // The template is built outside the scene and switched off. Its mesh, material and shadow
        // flag have to reach the copies through Instantiate.
        var template = new SceneObject("Soldier");
        template.SetActive(false);
        var renderer = template.AddComponent<MeshRenderer>();
        var mesh = MeshBuilder.Capsule(0.3f, 1.2f);
        var shared = new Material("Blue") { Color = new Color(0f, 0f, 1f) };
        renderer.Mesh = mesh;
        renderer.SharedMaterial = shared;
        renderer.CastShadows = false;

        var a = host.Runtime.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = host.Runtime.Instantiate(template).GetComponent<MeshRenderer>()!;

        Assert.Same(mesh, a.Mesh);
        Assert.Same(shared, a.SharedMaterial);
        Assert.False(a.CastShadows);
        // The read creates a's own instance before the colour is written, so neither b nor the
        // shared material turns white.
        a.Material.Color = Color.White;
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(new Color(0f, 0f, 1f), b.Material.Color);
        Assert.Equal(new Color(0f, 0f, 1f), shared.Color);

        // A copy of an object that has its own instance shares that instance until it asks for its own.
        var c = host.Runtime.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        // Has to come before c.Material is read, since that read would replace the shared instance
        // with a copy.
        Assert.Same(a.Material, c.SharedMaterial);
        Assert.False(c.HasOwnMaterial);
        Assert.NotSame(a.Material, c.Material);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.75f, 1f)]
    [InlineData(1f, 0f, 0.5f, 1f)]
    [InlineData(3f, 0f, 0.5f, 1f)]
    [InlineData(-1f, 1f, 1f, 1f)]
    public void ColorRatioBlendsTheDrawnColourTowardTheBlendColour(float ratio, float r, float g, float b)
    {
        var material = new Material { Color = Color.White, BlendColor = new Color(0f, 0.5f, 1f) };
        // The ratio is clamped for drawing only: 3 draws like 1 and -1 like 0, yet GetFloat
        // returns the value as it was set. At 0.5, white and (0, 0.5, 1) meet at (0.5, 0.75, 1).
        material.SetFloat(Material.ColorRatio, ratio);

        Assert.Equal(new Color(r, g, b), material.DrawColor);
        Assert.Equal(ratio, material.GetFloat(Material.ColorRatio));
        // A missing float reads as 0, so only HasFloat tells it from one that was set to 0.
        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.False(material.HasFloat("_Missing"));
    }

    [Fact]
    public void TransparencyComesFromTheDrawnAlpha()
    {
        var material = new Material { Color = new Color(1f, 1f, 1f, 0.5f) };
        Assert.True(material.IsTransparent);
        material.Color = Color.White;
        Assert.False(material.IsTransparent);
    }
}
