/*
 * Feeds the physics layer values that are NaN, infinite or far too large and checks that the world
 * carries on. Bad velocities, positions, moves and transforms must leave the body within its
 * limits and log one error, a huge collider must not flood the query grid, and sphere queries with
 * bad arguments must return. The scenes turn off automatic transform syncing, so a Transform
 * written by code is taken up by the next step.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>Values that are not finite or lie past the world's limits stop where they enter the physics layer.</summary>
public class PhysicsLimitsTests
{
    public static TheoryData<string, float> BadValues() => new()
    {
        { "velocity", 1e30f },
        { "velocity", float.NaN },
        { "velocity", float.PositiveInfinity },
        { "position", 1e30f },
        { "position", float.NaN },
        { "move", -1e12f },
        { "transform", 1e30f },
        { "transform", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsRefusedWithOneErrorNamingTheBodyAndTheWorldGoesOn(string entry, float value)
    {
        var scene = new PhysicsTestScene();
        scene.System.AutoSyncTransforms = false;
        var runner = scene.Body("Runner", new Vector3(1f, 0f, 2f), PhysicsTestScene.Enemy);
        scene.Body("Bystander", new Vector3(-3f, 0f, 0f), PhysicsTestScene.Enemy);
        runner.Velocity = new Vector3(0f, 0f, 1f);
        // Steps with good values first, so the runner already has a valid pose and velocity when
        // the bad ones arrive.
        scene.Host.Step(2);

        // The same bad value comes in on 30 frames running, yet the log may hold a single error: a
        // refusal must not be reported again each frame.
        for (int frame = 0; frame < 30; frame++)
        {
            var bad = new Vector3(value, 0f, value);
            switch (entry)
            {
                case "velocity":
                    runner.Velocity = bad;
                    break;
                case "position":
                    runner.Position = bad;
                    break;
                case "move":
                    runner.MovePosition(bad);
                    break;
                default:
                    runner.Transform.Position = bad;
                    break;
            }
            scene.Host.Step();
        }

        var error = Assert.Single(scene.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Physics refused", error.Message, StringComparison.Ordinal);
        Assert.Contains("'Runner'", error.Message, StringComparison.Ordinal);
        Assert.True(PhysicsSystem.WithinWorld(runner.Position), runner.Position.ToString());
        Assert.True(PhysicsSystem.WithinSpeed(runner.Velocity), runner.Velocity.ToString());
        var found = new Collider[8];
        // Both bodies are on the Enemy layer, so a count of 1 shows that the bystander can still
        // be found where it was placed and that the runner was not thrown on top of it.
        Assert.Equal(1, scene.System.OverlapSphere(new Vector3(-3f, 0f, 0f), 0.5f, found, 1 << PhysicsTestScene.Enemy));
        // Two small bodies need few grid entries; a bad pose that reached the grid could push the
        // count far past 8.
        Assert.InRange(scene.System.CurrentGrid().EntryCount, 1, 8);
    }

    [Fact]
    public void AHugeColliderIsFoundWithoutFillingTheGrid()
    {
        var scene = new PhysicsTestScene();
        scene.System.AutoSyncTransforms = false;
        var wall = scene.Object("Wall", Vector3.Zero, PhysicsTestScene.Ground);
        // The wall reaches 20,000 units each way from the origin, so the query at 19,000 lies
        // within it and far from the pebble.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40_000f, 1f, 40_000f);
        scene.Sphere("Pebble", new Vector3(5f, 0f, 5f), PhysicsTestScene.Ground);
        scene.Host.Step();

        var found = new Collider[8];
        int n = scene.System.OverlapSphere(new Vector3(19_000f, 0f, -19_000f), 1f, found, 1 << PhysicsTestScene.Ground);

        Assert.Equal("Wall", Assert.Single(found.Take(n)).SceneObject.Name);
        var grid = scene.System.CurrentGrid();
        // The wall is counted as oversized, and the upper bound of 4 entries leaves room for the
        // pebble but not for a wall spread over the cells it covers.
        Assert.Equal(1, grid.OversizedCount);
        Assert.InRange(grid.EntryCount, 1, 4);
    }

    /// <summary>
    /// An infinite radius finds nothing, but 1e30 is finite and must still find the pebble,
    /// although its square overflows a float. The last case puts a small query inside the pebble.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 0)]
    [InlineData(1e30f, 1f, 0)]
    [InlineData(0f, float.PositiveInfinity, 0)]
    [InlineData(0f, float.NaN, 0)]
    [InlineData(0f, 1e30f, 1)]
    [InlineData(5f, 0.1f, 1)]
    public void QueriesWithBadCentresOrRadiiEndAndFindOnlyWhatCanBeFound(float x, float radius, int expected)
    {
        var scene = new PhysicsTestScene();
        scene.System.AutoSyncTransforms = false;
        scene.Sphere("Pebble", new Vector3(5f, 0f, 5f), PhysicsTestScene.Ground);
        scene.Host.Step();
        var found = new Collider[8];
        Assert.Equal(expected, scene.System.OverlapSphere(new Vector3(x, 0f, x), radius, found, 1 << PhysicsTestScene.Ground));
    }
}
