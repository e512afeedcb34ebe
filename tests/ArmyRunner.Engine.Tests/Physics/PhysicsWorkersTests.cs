using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

[Collection(WorkerPoolGroup.Name)]
public class PhysicsWorkersTests
{
    // One worker for each 200 moving bodies (to the nearest), at least one, at most the machine's.
    [Theory]
    [InlineData(0, 13, 1)]
    [InlineData(60, 13, 1)]
    [InlineData(299, 13, 1)]
    [InlineData(300, 13, 2)]
    [InlineData(1000, 13, 5)]
    [InlineData(2000, 13, 10)]
    [InlineData(5000, 13, 13)]
    [InlineData(10000, 13, 13)]
    [InlineData(1000, 1, 1)]
    [InlineData(1000, 0, 1)]
    public void WorkersFollowTheMovingBodiesUpToTheMachine(int moving, int machine, int expected)
        => Assert.Equal(expected, PhysicsSystem.WorkersFor(moving, machine));

    // A small world asked to step threaded runs on the calling thread, and behaves as it would
    // single-threaded: the ball still stops at the wall and both hear of the contact.
    [Fact]
    public void ASmallWorldAskedToStepThreadedStepsOnTheCallingThread()
    {
        var scene = new PhysicsTestScene();
        scene.System.MultiThreaded = true;
        var wall = scene.Object("wall", new Vector3(3f, 0f, 0f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 4f);
        var wallRecorder = wall.AddComponent<ContactRecorder>();
        var ball = scene.Body("ball", Vector3.Zero);

        for (int i = 0; i < 60; i++)
        {
            ball.Velocity = new Vector3(4f, 0f, 0f);
            scene.Host.Step();
        }

        Assert.Equal(1, scene.System.PhysicsWorkers);
        Assert.Equal(new[] { "ball" }, wallRecorder.Collisions);
        Assert.InRange(ball.Position.X, 1.9f, 2.05f);
    }
}
