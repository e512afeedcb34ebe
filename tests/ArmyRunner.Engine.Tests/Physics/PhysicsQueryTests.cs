/*
 * Checks the physics queries: ray casts and sphere overlaps asked of the scene's system under a
 * layer mask, and closest points asked of a collider directly. Each test builds its own scene,
 * places shapes at known spots and compares the answers with distances worked out by hand, mostly
 * from spheres of radius 0.5. The later tests move, resize, disable or destroy a collider and
 * query again, some with no step in between, because the moment a change becomes visible is part
 * of what they check.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// The ray starts 10 above the ground's top at y = 0, so a limit of 100 reaches it and a limit
    /// of 5 stops short. A mask without the ground's layer misses it even when the ray is long
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ground" }, 100f, true)]
    [InlineData(new[] { "Enemy" }, 100f, false)]
    [InlineData(new[] { "Enemy", "Ground" }, 100f, true)]
    [InlineData(new[] { "Ground" }, 5f, false)]
    public void RaycastFindsGroundOnlyThroughItsLayer(string[] layers, float maxDistance, bool expectHit)
    {
        var scene = new PhysicsTestScene();
        var ground = scene.GroundBox();
        int mask = scene.System.Layers.GetMask(layers);

        // The direction has length 2 on purpose: the hit must still come back at 10, in world
        // units, and not at 5, in multiples of the direction.
        bool hit = scene.System.Raycast(new Vector3(2f, 10f, 3f), new Vector3(0f, -2f, 0f), maxDistance, mask, out var info);

        Assert.Equal(expectHit, hit);
        if (expectHit)
        {
            Assert.Same(ground, info.Collider);
            Assert.Equal(10f, info.Distance, 3);
            Assert.True(Vector3.Distance(new Vector3(2f, 0f, 3f), info.Point) < 1e-3f);
            Assert.True(Vector3.Distance(Vector3.UnitY, info.Normal) < 1e-3f);
        }
    }

    [Fact]
    public void RayOverloadHitsTheNearestColliderAndSkipsOneContainingTheOrigin()
    {
        var scene = new PhysicsTestScene();
        scene.GroundBox();
        var near = scene.Sphere("near", new Vector3(0f, 0f, 5f), PhysicsTestScene.Enemy);
        scene.Sphere("far", new Vector3(0f, 0f, 9f), PhysicsTestScene.Enemy);
        // This sphere is on the queried layer and encloses the ray's start, so only the rule about
        // containing the origin keeps it out of the results.
        scene.Sphere("around origin", Vector3.Zero, PhysicsTestScene.Enemy, radius: 1f);
        int enemies = scene.System.Layers.GetMask("Enemy");

        Assert.True(scene.System.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, enemies, out var hit));
        Assert.Same(near, hit.Collider);
        // Centre at 5 less the radius of 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        // Backwards, the ray meets only the far wall of the enclosing sphere, from inside, and
        // that must not count as a hit.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100f, enemies));
    }

    /// <summary>
    /// Six shapes touch the query sphere: three enemies, two players (one a trigger) and the box.
    /// Leaving triggers out gives 5, a buffer of 2 caps the count at 2, and the Ground mask matches
    /// nothing placed here.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 16, true, 3)]
    [InlineData("Player", 16, true, 2)]
    [InlineData(null, 16, true, 6)]
    [InlineData(null, 16, false, 5)]
    [InlineData(null, 2, true, 2)]
    [InlineData("Ground", 16, true, 0)]
    public void OverlapSphereWritesMatchingCollidersIntoTheBuffer(string? layer, int bufferSize, bool includeTriggers, int expected)
    {
        var scene = new PhysicsTestScene();
        scene.Sphere("e1", new Vector3(1f, 0f, 0f), PhysicsTestScene.Enemy);
        // Just in reach: 1.4 is less than the two radii together, 1 + 0.5.
        scene.Sphere("e2", new Vector3(0f, 0f, -1.4f), PhysicsTestScene.Enemy);
        scene.Body("e3", new Vector3(-1f, 0f, 0.5f), PhysicsTestScene.Enemy);
        scene.Sphere("p1", new Vector3(0f, 1.2f, 0f), PhysicsTestScene.Player);
        scene.Sphere("p2 trigger", new Vector3(0f, 0f, 1.3f), PhysicsTestScene.Player, trigger: true);
        var boxObject = scene.Object("box", new Vector3(2f, 0f, 0f));
        boxObject.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1f, 1f); // face at x = 0.9
        // Bounding boxes meet the query's, the shapes do not.
        scene.Sphere("corner", new Vector3(1.2f, 1.2f, 0f), PhysicsTestScene.Enemy);
        // The corner sphere's centre is about 1.70 from the origin, beyond the reach of 1.5,
        // though its box starts at 0.7 on both axes.
        scene.Sphere("far", new Vector3(10f, 0f, 0f), PhysicsTestScene.Enemy);
        int mask = layer is null ? PhysicsLayers.AllLayers : scene.System.Layers.GetMask(layer);
        var results = new Collider[bufferSize];

        int count = scene.System.OverlapSphere(Vector3.Zero, 1f, results, mask, includeTriggers);

        Assert.Equal(expected, count);
        var names = results.Take(count).Select(c => c.Name).ToList();
        // A collider must not be reported twice.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain("corner", names);
        Assert.DoesNotContain("far", names);
        // Slots past the returned count stay untouched, so callers must read only the first count
        // entries.
        Assert.All(results.Skip(count), Assert.Null);
    }

    /// <summary>
    /// The scale of (2, 1, 2) widens the shapes but leaves their height alone. A point outside goes
    /// to the surface, as (3, 3, 0) goes to the box's edge at (1, 0.5, 0); a point already inside,
    /// the second sphere case, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("sphere", 0.1f, 0.2f, 0f, 0.1f, 0.2f, 0f)]
    [InlineData("box", 3f, 3f, 0f, 1f, 0.5f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, 2f, 0f)]
    [InlineData("capsule", 2f, 0.25f, 0f, 1f, 0.25f, 0f)]
    public void ClosestPointLiesOnTheScaledShape(string kind, float px, float py, float pz, float ex, float ey, float ez)
    {
        var scene = new PhysicsTestScene();
        var obj = scene.Object(kind, Vector3.Zero);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        Collider collider = kind switch
        {
            "sphere" => obj.AddComponent<SphereCollider>(),  // radius 0.5 x 2
            "box" => obj.AddComponent<BoxCollider>(),        // 2 x 1 x 2
            _ => AddCapsule(obj),                              // radius 0.5 x 2, height 4
        };

        var closest = collider.ClosestPoint(new Vector3(px, py, pz));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), closest) < 1e-4f, $"got {closest}");
    }

    private static CapsuleCollider AddCapsule(SceneObject obj)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = 4f;
        return capsule;
    }

    /// <summary>
    /// The wall's near face moves from 5 to 10. With syncing on, a ray sees that at once; with it
    /// off, the ray still finds the old face at 5 until the next step.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 5f)]
    public void StaticColliderMovedByCodeIsSeenByQueriesPerTheSyncSetting(bool autoSync, float distanceBeforeStep)
    {
        var scene = new PhysicsTestScene();
        scene.System.AutoSyncTransforms = autoSync;
        var wall = scene.Sphere("wall", new Vector3(0f, 0f, 5.5f));
        // Steps once so the wall is settled at its first place before code moves it.
        scene.Host.Step();

        wall.Transform.Position = new Vector3(0f, 0f, 10.5f);
        Assert.True(scene.System.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal(distanceBeforeStep, hit.Distance, 3);

        scene.Host.Step();
        Assert.True(scene.System.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal(10f, hit.Distance, 3);
        // The sphere queries (through the query grid) see it where it went, and not where it was.
        var found = new Collider[4];
        Assert.Equal(1, scene.System.OverlapSphere(new Vector3(0f, 0f, 10.5f), 1f, found, PhysicsLayers.AllLayers));
        Assert.Equal(0, scene.System.OverlapSphere(new Vector3(0f, 0f, 5.5f), 1f, found, PhysicsLayers.AllLayers));
    }

    /// <summary>
    /// No step runs between a change and the next ray, so each new size must show by itself. The
    /// near face is at 10 less the radius: 0.5, then 0.5 x 3 = 1.5, then 1 x 3 = 3, as the scale
    /// still applies to the new radius.
    /// </summary>
    [Fact]
    public void ScaleChangesResizeTheShape()
    {
        var scene = new PhysicsTestScene();
        var sphere = scene.Sphere("grows", new Vector3(0f, 0f, 10f));
        Assert.True(scene.System.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        sphere.Transform.LocalScale = new Vector3(3f);
        Assert.True(scene.System.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal(8.5f, hit.Distance, 3);

        sphere.Radius = 1f;
        Assert.True(scene.System.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal(7f, hit.Distance, 3);
    }

    /// <summary>
    /// Disabling, destroying and enabling again must each show in the very next query, with no step
    /// between them.
    /// </summary>
    [Fact]
    public void DisabledAndDestroyedCollidersLeaveTheQueries()
    {
        var scene = new PhysicsTestScene();
        var a = scene.Sphere("a", Vector3.Zero);
        var b = scene.Body("b", new Vector3(0.5f, 0f, 0f));
        var results = new Collider[8];
        Assert.Equal(2, scene.System.OverlapSphere(Vector3.Zero, 1f, results));
        // The plain collider counts as a body here too, not just the one with a Rigidbody.
        Assert.Equal(2, scene.System.BodyCount);

        a.Enabled = false;
        Assert.Equal(1, scene.System.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal("b", results[0].Name);

        scene.Host.Runtime.Destroy(b.SceneObject);
        Assert.Equal(0, scene.System.OverlapSphere(Vector3.Zero, 1f, results));
        // Zero although the first collider still exists: while disabled it holds no body either.
        Assert.Equal(0, scene.System.BodyCount);

        a.Enabled = true;
        Assert.Equal(1, scene.System.OverlapSphere(Vector3.Zero, 1f, results));
    }
}
