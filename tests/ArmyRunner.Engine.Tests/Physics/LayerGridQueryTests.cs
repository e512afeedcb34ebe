using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// With automatic syncing off, sphere queries for a few layers go through the per-layer grid;
/// they must find exactly what the simulation's tree finds.
/// </summary>
public class LayerGridQueryTests
{
    [Theory]
    [InlineData(PhysicsTestScene.Player, 3f)]
    [InlineData(PhysicsTestScene.Enemy, 6f)]
    [InlineData(PhysicsTestScene.Enemy, 0.2f)]
    public void GridAndTreeFindTheSameColliders(int layer, float radius)
    {
        var scene = new PhysicsTestScene();
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            int l = i % 3 == 0 ? PhysicsTestScene.Player : i % 3 == 1 ? PhysicsTestScene.Enemy : PhysicsTestScene.Ground;
            var p = new Vector3((float)(random.NextDouble() * 40 - 20), 0f, (float)(random.NextDouble() * 40 - 20));
            if (i % 2 == 0)
            {
                scene.Body("b" + i, p, l);
            }
            else
            {
                scene.Sphere("s" + i, p, l, 0.6f);
            }
        }
        scene.Host.Step(2);
        int mask = 1 << layer;
        var fromTree = new Collider[256];
        var fromGrid = new Collider[256];
        for (int q = 0; q < 25; q++)
        {
            var center = new Vector3((float)(random.NextDouble() * 40 - 20), 0.3f, (float)(random.NextDouble() * 40 - 20));
            scene.System.AutoSyncTransforms = true;
            int a = scene.System.OverlapSphere(center, radius, fromTree, mask);
            scene.System.AutoSyncTransforms = false;
            int b = scene.System.OverlapSphere(center, radius, fromGrid, mask);
            Assert.Equal(fromTree.Take(a).OrderBy(c => c.InstanceId), fromGrid.Take(b).OrderBy(c => c.InstanceId));
        }
    }

    // Wide queries over ground that is mostly empty of the asked layer (small clusters far
    // apart, on both sides of the origin) skip whole empty stretches of cells; what they find
    // must still be what the tree finds, also where a cluster stood before it was moved away.
    [Theory]
    [InlineData(12f, 1)]
    [InlineData(6f, 2)]
    [InlineData(25f, 3)]
    public void WideQueriesOverSparseClustersFindWhatTheTreeFinds(float radius, int seed)
    {
        var scene = new PhysicsTestScene();
        var random = new Random(seed);
        var clusters = new List<List<Rigidbody>>();
        for (int k = 0; k < 6; k++)
        {
            var centre = new Vector3((float)(random.NextDouble() * 160 - 80), 0f, (float)(random.NextDouble() * 160 - 80));
            var cluster = new List<Rigidbody>();
            for (int i = 0; i < 8; i++)
            {
                var offset = new Vector3((float)(random.NextDouble() * 3), 0f, (float)(random.NextDouble() * 3));
                cluster.Add(scene.Body($"c{k}.{i}", centre + offset, k % 2 == 0 ? PhysicsTestScene.Enemy : PhysicsTestScene.Player));
            }
            clusters.Add(cluster);
        }
        scene.Host.Step(2);
        var fromTree = new Collider[256];
        var fromGrid = new Collider[256];
        for (int round = 0; round < 4; round++)
        {
            // One cluster leaves for somewhere else: the cells it left must read empty again.
            var moved = clusters[round];
            var left = moved[0].Position;
            var to = new Vector3((float)(random.NextDouble() * 160 - 80), 0f, (float)(random.NextDouble() * 160 - 80));
            foreach (var b in moved)
            {
                b.Position = to + (b.Position - left);
            }
            scene.Host.Step(2);
            for (int q = 0; q < 40; q++)
            {
                var center = q == 0 ? left : q == 1 ? to : new Vector3((float)(random.NextDouble() * 180 - 90), 0.3f, (float)(random.NextDouble() * 180 - 90));
                int mask = q % 3 == 0 ? 1 << PhysicsTestScene.Enemy : q % 3 == 1 ? 1 << PhysicsTestScene.Player : (1 << PhysicsTestScene.Enemy) | (1 << PhysicsTestScene.Player);
                scene.System.AutoSyncTransforms = true;
                int a = scene.System.OverlapSphere(center, radius, fromTree, mask);
                scene.System.AutoSyncTransforms = false;
                int b = scene.System.OverlapSphere(center, radius, fromGrid, mask);
                Assert.Equal(fromTree.Take(a).OrderBy(c => c.InstanceId), fromGrid.Take(b).OrderBy(c => c.InstanceId));
            }
        }
    }

    // Cells of two layers side by side (a checkerboard, one collider per cell): a query for one
    // layer must not walk the other layer's entries, nor cells that hold nothing of its own,
    // beyond the odd bucket shared by chance.
    [Theory]
    [InlineData(PhysicsTestScene.Enemy, 8f)]
    [InlineData(PhysicsTestScene.Player, 8f)]
    [InlineData(PhysicsTestScene.Enemy, 3f)]
    public void QueriesWalkLittleMoreThanTheirOwnLayersEntries(int layer, float radius)
    {
        var scene = new PhysicsTestScene();
        for (int cx = -15; cx < 15; cx++)
        {
            for (int cz = -15; cz < 15; cz++)
            {
                int l = (cx + cz) % 2 == 0 ? PhysicsTestScene.Enemy : PhysicsTestScene.Player;
                scene.Sphere($"s{cx},{cz}", new Vector3((cx * 2f) + 1f, 0f, (cz * 2f) + 1f), l, 0.3f);
            }
        }
        scene.System.AutoSyncTransforms = false;
        scene.Host.Step(2);
        var results = new Collider[256];
        var random = new Random(3);
        int walked = 0;
        int found = 0;
        for (int q = 0; q < 20; q++)
        {
            var center = new Vector3((float)(random.NextDouble() * 40 - 20), 0.3f, (float)(random.NextDouble() * 40 - 20));
            // The box of the sphere: every collider of the layer in its cells is walked once.
            int inBox = scene.System.OverlapSphere(center, radius * 1.5f, results, 1 << layer);
            Assert.True(inBox > 0);
            scene.System.OverlapSphere(center, radius, results, 1 << layer);
            walked += scene.System.CurrentGrid().LastQueryWalked;
            found += inBox;
        }
        Assert.InRange(walked, 1, found + 20);
    }

    [Fact]
    public void GridFollowsBodiesThatMovedInAStep()
    {
        var scene = new PhysicsTestScene();
        scene.System.AutoSyncTransforms = false;
        var body = scene.Body("mover", Vector3.Zero, PhysicsTestScene.Enemy);
        scene.Host.Step();
        var results = new Collider[8];
        Assert.Equal(1, scene.System.OverlapSphere(Vector3.Zero, 1f, results, 1 << PhysicsTestScene.Enemy));
        body.Velocity = new Vector3(60f, 0f, 0f);
        scene.Host.Step(10);
        Assert.Equal(0, scene.System.OverlapSphere(Vector3.Zero, 1f, results, 1 << PhysicsTestScene.Enemy));
        Assert.Equal(1, scene.System.OverlapSphere(body.Transform.Position, 1f, results, 1 << PhysicsTestScene.Enemy));
    }

    // The grid is kept up to date collider by collider: after bodies cross cells, colliders are
    // switched off and on, destroyed, resized and moved to another layer, bodies are teleported,
    // and a kinematic body is moved step by step, it still finds what the tree finds.
    [Fact]
    public void GridKeptUpToDateFindsWhatTheTreeFindsAfterMovesRemovalsAndLayerChanges()
    {
        var scene = new PhysicsTestScene();
        var random = new Random(11);
        var bodies = new List<Rigidbody>();
        var statics = new List<SphereCollider>();
        for (int i = 0; i < 120; i++)
        {
            var p = new Vector3((float)(random.NextDouble() * 30 - 15), 0f, (float)(random.NextDouble() * 30 - 15));
            if (i % 2 == 0)
            {
                bodies.Add(scene.Body("b" + i, p, PhysicsTestScene.Enemy));
            }
            else
            {
                statics.Add(scene.Sphere("s" + i, p, PhysicsTestScene.Enemy, 0.6f));
            }
        }
        var glider = scene.Body("glider", new Vector3(-12f, 0f, 0f), PhysicsTestScene.Enemy, kinematic: true);
        var fromTree = new Collider[256];
        var fromGrid = new Collider[256];
        for (int round = 0; round < 21; round++)
        {
            foreach (var b in bodies)
            {
                b.Velocity = new Vector3((float)(random.NextDouble() * 16 - 8), 0f, (float)(random.NextDouble() * 16 - 8));
            }
            var s = statics[random.Next(statics.Count)];
            var mover = bodies[random.Next(bodies.Count)];
            glider.MovePosition(glider.Position + new Vector3(1.3f, 0f, 0.4f));
            switch (round % 7)
            {
                case 0:
                    s.Enabled = !s.Enabled;
                    break;
                case 1:
                    s.SceneObject.Layer = s.SceneObject.Layer == PhysicsTestScene.Enemy ? PhysicsTestScene.Player : PhysicsTestScene.Enemy;
                    break;
                case 2:
                    s.Transform.Position += new Vector3(5f, 0f, 3f);
                    break;
                case 3:
                    scene.Host.Runtime.Destroy(s.SceneObject);
                    statics.Remove(s);
                    break;
                case 4:
                    s.Radius = s.Radius < 1f ? 2.5f : 0.4f;
                    break;
                case 5:
                    mover.Position = new Vector3((float)(random.NextDouble() * 30 - 15), 0f, (float)(random.NextDouble() * 30 - 15));
                    break;
                default:
                    mover.SceneObject.Layer = PhysicsTestScene.Player;
                    break;
            }
            scene.Host.Step(5);
            for (int q = 0; q < 12; q++)
            {
                // The last two look where the glider and the last body moved stand now.
                var center = q == 10 ? glider.Position : q == 11 ? mover.Position : new Vector3((float)(random.NextDouble() * 30 - 15), 0.3f, (float)(random.NextDouble() * 30 - 15));
                int mask = q >= 10 ? (1 << PhysicsTestScene.Enemy) | (1 << PhysicsTestScene.Player) : 1 << (q % 2 == 0 ? PhysicsTestScene.Enemy : PhysicsTestScene.Player);
                scene.System.AutoSyncTransforms = true;
                float radius = q >= 10 ? 0.6f : 4f;
                int a = scene.System.OverlapSphere(center, radius, fromTree, mask);
                scene.System.AutoSyncTransforms = false;
                int b = scene.System.OverlapSphere(center, radius, fromGrid, mask);
                Assert.Equal(fromTree.Take(a).OrderBy(c => c.InstanceId), fromGrid.Take(b).OrderBy(c => c.InstanceId));
            }
        }
    }

    private struct Gather(List<Collider> found) : LayerGrid.IVisitor
    {
        public readonly void Visit(Collider collider) => found.Add(collider);
    }

    // The grid's queries only read it: many at once on several threads give exactly what each
    // gives alone, in the same order, every collider once (spheres under up to four cells);
    // and a query wider than the cells' walk (every entry instead) lists each collider once.
    [Fact]
    public void QueriesAtOnceOnSeveralThreadsAnswerAsAlone()
    {
        var scene = new PhysicsTestScene();
        scene.System.AutoSyncTransforms = false;
        var random = new Random(11);
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3((float)(random.NextDouble() * 30 - 15), 0f, (float)(random.NextDouble() * 30 - 15));
            scene.Sphere("s" + i, p, i % 2 == 0 ? PhysicsTestScene.Enemy : PhysicsTestScene.Player, 0.4f + (0.1f * (i % 9)));
        }
        scene.Host.Step(2);
        var grid = scene.System.CurrentGrid();
        int mask = (1 << PhysicsTestScene.Enemy) | (1 << PhysicsTestScene.Player);
        var centers = new Vector3[256];
        for (int q = 0; q < centers.Length; q++)
        {
            centers[q] = new Vector3((float)(random.NextDouble() * 30 - 15), 0f, (float)(random.NextDouble() * 30 - 15));
        }
        List<Collider> Ask(int q)
        {
            var found = new List<Collider>();
            var gather = new Gather(found);
            grid.Query(centers[q], 1f + (q % 7), mask, ref gather);
            return found;
        }
        var alone = centers.Select((_, q) => Ask(q)).ToArray();
        var together = new List<Collider>[centers.Length];
        Parallel.For(0, centers.Length * 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, k => together[k % centers.Length] = Ask(k % centers.Length));
        for (int q = 0; q < centers.Length; q++)
        {
            Assert.Equal(alone[q], together[q]);
            Assert.Equal(alone[q].Count, alone[q].Distinct().Count());
        }
        Assert.Contains(alone, found => found.Count > 3);

        var everything = new List<Collider>();
        var all = new Gather(everything);
        grid.Query(Vector3.Zero, 400f, mask, ref all);
        Assert.Equal(400, everything.Count);
        Assert.Equal(400, everything.Distinct().Count());
    }
}
