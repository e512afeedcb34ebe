using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

[Collection(WorkerPoolGroup.Name)]
public class UpdatePassTests
{
    private const int Frames = 40;

    // What the updates left to the engine's thread did, in the order they ran there.
    private sealed class Journal
    {
        public readonly List<(int Frame, int Order)> Calls = new();
    }

    // Stage 0: walks its kinematic body through its transform every frame (on a worker, so
    // the body must still be told); every few frames it asks for the engine's thread.
    [WorkerUpdate(stage: 0)]
    private sealed class Walker : Component
    {
        public int Index;
        public Journal Journal = null!;
        public bool SawItsEngine = true;

        protected internal override bool OnWorkerUpdate()
        {
            SawItsEngine &= ReferenceEquals(EngineRuntime.CurrentOrNull, Runtime);
            if (LeftThisFrame())
            {
                return false;
            }
            Walk();
            return true;
        }

        protected internal override void OnUpdate()
        {
            if (LeftThisFrame())
            {
                Journal.Calls.Add((Runtime.Clock.FrameCount, Index));
            }
            Walk();
        }

        public bool LeftThisFrame() => (Runtime.Clock.FrameCount + Index) % 5 == 0;

        private void Walk()
        {
            var t = Transform;
            t.Position += new Vector3(0.01f * (1 + (Index % 3)), 0f, 0f);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Runtime.Clock.FrameCount * 0.01f * Index);
        }
    }

    // Stage 1: reads where another object's walker stands (written in stage 0), and leaves
    // some frames to the engine's thread: those of its own, and those in which the walker it
    // reads left its walk there (it must read the walk done, as the walk on one thread does).
    [WorkerUpdate(stage: 1)]
    private sealed class Watcher : Component
    {
        public int Index;
        public Journal Journal = null!;
        public Walker Watched = null!;
        public float Sum;

        protected internal override bool OnWorkerUpdate()
        {
            if ((Runtime.Clock.FrameCount + Index) % 7 == 0 || Watched.LeftThisFrame())
            {
                return false;
            }
            Sum += Watched.Transform.Position.X;
            return true;
        }

        protected internal override void OnUpdate()
        {
            if ((Runtime.Clock.FrameCount + Index) % 7 == 0)
            {
                Journal.Calls.Add((Runtime.Clock.FrameCount, Index));
            }
            Sum += Watched.Transform.Position.X;
        }
    }

    [WorkerUpdate(stage: 0)]
    private sealed class Thrower : Component
    {
        public int EngineThreadCalls;

        protected internal override bool OnWorkerUpdate() => throw new InvalidOperationException("broken on a worker");

        protected internal override void OnUpdate() => EngineThreadCalls++;
    }

    private sealed class World
    {
        public World(EngineWorkOnWorkers work, bool withThrower = false)
        {
            Host = new HeadlessHost(1f / 60f, seed: 5);
            Physics = PhysicsSystem.For(Host.Runtime);
            Physics.AutoSyncTransforms = false;
            Physics.WorkOnWorkers = work;
            var container = Host.Scene.CreateObject("Crowd");
            // Each object's walker and watcher follow each other in the walk; a watcher reads
            // a walker that comes before it in the walk.
            for (int i = 0; i < 240; i++)
            {
                var obj = Host.Scene.CreateObject($"walker{i}", container.Transform);
                obj.Transform.Position = new Vector3(i * 2f, 0f, 0f);
                var rb = obj.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
                obj.AddComponent<SphereCollider>().Radius = 0.5f;
                var walker = obj.AddComponent<Walker>();
                walker.Index = 2 * i;
                walker.Journal = Journal;
                Walkers.Add(walker);
                var watcher = obj.AddComponent<Watcher>();
                watcher.Index = (2 * i) + 1;
                watcher.Journal = Journal;
                watcher.Watched = Walkers[i / 2];
                Watchers.Add(watcher);
            }
            if (withThrower)
            {
                Thrower = Host.Scene.CreateObject("thrower").AddComponent<Thrower>();
            }
            Host.Step(Frames);
        }

        public HeadlessHost Host { get; }

        public PhysicsSystem Physics { get; }

        public Journal Journal { get; } = new();

        public List<Walker> Walkers { get; } = new();

        public List<Watcher> Watchers { get; } = new();

        public Thrower? Thrower { get; }
    }

    // The same crowd with its updates on the workers and in the walk on one thread ends the
    // same: every transform, every body (moved through transforms on the workers), every read
    // of another object's pose written in the stage before; and the updates left to the
    // engine's thread ran there in the walk's order, frame by frame.
    [Fact]
    public void UpdatesOnTheWorkersEndAsTheWalkOnOneThreadAndLeaveTheRestInItsOrder()
    {
        var serial = new World(EngineWorkOnWorkers.Never);
        var spread = new World(EngineWorkOnWorkers.Always);

        Assert.Equal(0, serial.Host.Runtime.UpdateStagesOnWorkers);
        Assert.True(spread.Host.Runtime.UpdateStagesOnWorkers >= 2 * (Frames - 2), $"{spread.Host.Runtime.UpdateStagesOnWorkers} stages on the workers");
        for (int i = 0; i < serial.Walkers.Count; i++)
        {
            var a = serial.Walkers[i];
            var b = spread.Walkers[i];
            Assert.Equal(a.Transform.Position, b.Transform.Position);
            Assert.Equal(a.Transform.Rotation, b.Transform.Rotation);
            Assert.Equal(a.GetComponent<Rigidbody>()!.Position, b.GetComponent<Rigidbody>()!.Position);
            Assert.Equal(serial.Watchers[i].Sum, spread.Watchers[i].Sum);
            Assert.True(b.SawItsEngine, $"walker {i} ran on a worker without its engine current");
        }
        var calls = spread.Journal.Calls;
        Assert.NotEmpty(calls);
        var inWalkOrder = calls.OrderBy(c => c.Frame).ThenBy(c => c.Order).ToList();
        Assert.Equal(inWalkOrder, calls);
        // Both stages left some of their updates to this thread.
        Assert.Contains(calls, c => c.Order % 2 == 0);
        Assert.Contains(calls, c => c.Order % 2 == 1);
        Assert.Equal(serial.Host.Runtime.Log.Entries.Count, spread.Host.Runtime.Log.Entries.Count);
    }

    // A worker update that throws is logged on the engine's thread, with its component, once
    // a frame; its update is not run again that frame, and the others go on.
    [Fact]
    public void AnUpdateThatThrowsOnAWorkerIsLoggedAndTheOthersGoOn()
    {
        var serial = new World(EngineWorkOnWorkers.Never, withThrower: true);
        var spread = new World(EngineWorkOnWorkers.Always, withThrower: true);

        var log = spread.Host.Runtime.Log;
        int thrown = log.Count("broken on a worker", LogLevel.Exception);
        Assert.Equal(spread.Host.Runtime.UpdateStagesOnWorkers > 0, thrown > 0);
        Assert.True(thrown >= Frames - 2, $"{thrown} errors logged");
        Assert.All(log.Entries.Where(e => e.Message.Contains("broken on a worker", StringComparison.Ordinal)), e => Assert.Same(spread.Thrower, e.Context));
        Assert.Equal(Frames - thrown, spread.Thrower!.EngineThreadCalls);
        Assert.Equal(Frames, serial.Thrower!.EngineThreadCalls);
        for (int i = 0; i < serial.Walkers.Count; i++)
        {
            Assert.Equal(serial.Walkers[i].Transform.Position, spread.Walkers[i].Transform.Position);
        }
    }
}
