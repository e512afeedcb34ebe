/*
 * Compares the engine's physics figures after a frame of no, one or three fixed steps, following a
 * three-step frame, so counts carried over between frames would fail.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

public class PhysicsStatsTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(3f, 3)]
    public void EachFrameReportsItsStepsTheirTimeAndTheBodies(float stepsOfTime, int expectedSteps)
    {
        var scene = new PhysicsTestScene();
        scene.GroundBox();
        scene.Body("a", new Vector3(0f, 0.5f, 0f));
        var runtime = scene.Host.Runtime;
        var stats = EngineStats.Of(runtime);
        float step = runtime.Clock.FixedDeltaTime;
        // A first frame of several steps, so the reported figures must be the last frame's alone.
        runtime.Tick(step * 3f);

        runtime.Tick(step * stepsOfTime);

        Assert.Equal(expectedSteps, stats.PhysicsSteps);
        // The ground box has no Rigidbody, yet it counts beside the sphere body.
        Assert.Equal(2, stats.PhysicsBodies);
        if (expectedSteps == 0)
        {
            Assert.Equal(0, stats.PhysicsMilliseconds);
        }
        else
        {
            // Epsilon is the smallest positive double, so this means strictly above zero.
            Assert.InRange(stats.PhysicsMilliseconds, double.Epsilon, double.MaxValue);
        }
    }
}
