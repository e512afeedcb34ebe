/*
 * Checks the layer table in two ways: name lookup and mask building through a scene's physics
 * system, and renaming and the collision matrix on a bare PhysicsLayers. Unknown names are
 * expected to come back as -1 or add no bit, while taken names and layer numbers out of range must
 * throw.
 */
namespace ArmyRunner.Engine.Tests.Physics;

public class PhysicsLayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ground", 8)]
    [InlineData("Enemy", 10)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void NameToLayerFindsNamedLayers(string name, int expected)
    {
        var scene = new PhysicsTestScene();
        // The static call takes no scene, yet must agree with the table of the scene just built.
        Assert.Equal(expected, scene.System.Layers.NameToLayer(name));
        Assert.Equal(expected, Engine.Physics.NameToLayer(name));
    }

    /// <summary>
    /// Bits are combined with OR, so Ground given twice still counts once: 256 | 1024 = 1280. An
    /// unknown name adds nothing, which leaves Default's bit, 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ground" }, 1 << 8)]
    [InlineData(new[] { "Ground", "Enemy", "Ground" }, (1 << 8) | (1 << 10))]
    [InlineData(new[] { "Default", "Nothing" }, 1)]
    [InlineData(new string[0], 0)]
    public void GetMaskCombinesKnownLayers(string[] names, int expected)
        => Assert.Equal(expected, new PhysicsTestScene().System.Layers.GetMask(names));

    [Fact]
    public void CollisionMatrixIsSymmetricAndReversible()
    {
        var layers = new PhysicsLayers();
        Assert.True(layers.CanCollide(3, 7));
        layers.IgnoreLayerCollision(3, 7);
        Assert.False(layers.CanCollide(3, 7));
        Assert.False(layers.CanCollide(7, 3));
        // Ignoring the pair 3 and 7 must not stop layer 3 from meeting itself.
        Assert.True(layers.CanCollide(3, 3));
        layers.IgnoreLayerCollision(7, 3, false);
        Assert.True(layers.CanCollide(3, 7));
    }

    [Fact]
    public void LayerNamesAreUniqueAndLayersInRange()
    {
        var layers = new PhysicsLayers();
        layers.SetName(5, "Player");
        Assert.Throws<ArgumentException>(() => layers.SetName(6, "Player"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.IgnoreLayerCollision(-1, 0));
        // Renaming layer 5 must also release its old name, so Player no longer resolves.
        layers.SetName(5, "Hero");
        Assert.Equal(5, layers.NameToLayer("Hero"));
        Assert.Equal(-1, layers.NameToLayer("Player"));
    }
}
