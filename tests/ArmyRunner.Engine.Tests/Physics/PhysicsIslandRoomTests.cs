using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

public class PhysicsIslandRoomTests
{
    private const float Touching = 0.98f;
    private const float RowGap = 3f;

    // Rows of touching balls, each one island, all broken in two in the same step by code moving
    // half of every row: thousands of bodies leave their broad-phase boxes at once, the library
    // moves one half of each row into a spare island, dozens of them in one step, and the
    // solve sorts twice as many islands as before. Once the warm-up has ended with the reserve,
    // the broad phase's list of moved proxies, the solve's island lists and the island sets
    // all have room for it: those steps allocate nothing.
    [Fact]
    public void RowsBrokenInOneStepAllocateNothingOnceReserved()
    {
        const int rows = 40;
        const int perRow = 140;
        var scene = new PhysicsTestScene();
        var balls = new Rigidbody[rows, perRow];
        for (int r = 0; r < rows; r++)
        {
            for (int i = 0; i < perRow; i++)
            {
                balls[r, i] = scene.Body($"ball{r}.{i}", new Vector3(i * Touching, 0f, r * RowGap));
                balls[r, i].Velocity = Vector3.Zero;
            }
        }
        scene.Host.Step(5);
        int touching = scene.System.ContactCount;
        Assert.Equal(rows * (perRow - 1), touching);
        scene.System.ReserveContacts(2 * touching, perBody: 12);
        // The reserved records go back to the pool after the next step.
        scene.Host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Every row's far half moves away at once.
        for (int r = 0; r < rows; r++)
        {
            for (int i = perRow / 2; i < perRow; i++)
            {
                balls[r, i].Transform.Position = new Vector3((i * Touching) + RowGap, 0f, r * RowGap);
                balls[r, i].Velocity = Vector3.Zero;
            }
        }
        scene.Host.Step(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(rows * (perRow - 2), scene.System.ContactCount);
        Assert.Equal(0, allocated);
    }

    // Hundreds of pairs meeting in the same step (more than the contact queue starts with):
    // once reserved for that many records, the queue of new contacts has room for them all.
    [Fact]
    public void ManyPairsMeetingInOneStepAllocateNothingOnceReserved()
    {
        const int pairs = 600;
        var scene = new PhysicsTestScene();
        var movers = new Rigidbody[pairs];
        for (int p = 0; p < pairs; p++)
        {
            scene.Body($"still{p}", new Vector3(0f, 0f, p * RowGap)).Velocity = Vector3.Zero;
            movers[p] = scene.Body($"mover{p}", new Vector3(RowGap, 0f, p * RowGap));
            movers[p].Velocity = Vector3.Zero;
        }
        // Two pairs meet in the warm-up, so what the process does once, at its first contacts
        // (sorting them, moving a body by code), is not what is measured.
        for (int p = 1; p <= 2; p++)
        {
            scene.Body($"primerA{p}", new Vector3(0f, 0f, -p * RowGap)).Velocity = Vector3.Zero;
            scene.Body($"primerB{p}", new Vector3(RowGap, 0f, -p * RowGap)).Transform.Position = new Vector3(Touching, 0f, -p * RowGap);
        }
        scene.Host.Step(5);
        Assert.Equal(2, scene.System.ContactCount);
        scene.System.ReserveContacts(2 * pairs, perBody: 12);
        scene.Host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int p = 0; p < pairs; p++)
        {
            movers[p].Transform.Position = new Vector3(Touching, 0f, p * RowGap);
            movers[p].Velocity = Vector3.Zero;
        }
        scene.Host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(pairs + 2, scene.System.ContactCount);
        Assert.Equal(0, allocated);
    }
}
