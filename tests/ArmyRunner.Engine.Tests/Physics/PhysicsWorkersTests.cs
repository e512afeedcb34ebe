using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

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

    // The reserve of a world that steps threaded readies the locks its workers take to add new
    // pairs: every shard lock of the library's pair table holds the event its waiters sleep on,
    // so the first time two workers meet at one in a clash makes nothing.
    [Fact]
    public void AThreadedReserveReadiesEveryPairLock()
    {
        var scene = new PhysicsTestScene();
        scene.System.MultiThreaded = true;
        for (int i = 0; i < 600; i++)
        {
            scene.Body($"ball{i}", new Vector3((i % 30) * 0.98f, 0f, (i / 30) * 0.98f));
        }
        scene.Host.Step(3);
        Assert.True(scene.System.PhysicsWorkers > 1, $"{scene.System.PhysicsWorkers} worker: the world does not step threaded");

        scene.System.ReserveContacts(2 * scene.System.ContactCount, perBody: 12);

        var locks = PairLocks(scene.System.World);
        Assert.NotEmpty(locks);
        Assert.All(locks, shardLock => Assert.NotNull(WaitEvent(shardLock)));
    }

    private static Lock[] PairLocks(Jitter2.World world)
    {
        var pairs = typeof(Jitter2.World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world)!;
        return (Lock[])pairs.GetType().GetField("locks", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(pairs)!;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_waitEvent")]
    private static extern ref AutoResetEvent? WaitEvent(Lock target);
}
