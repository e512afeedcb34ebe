using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

/// <summary>
/// World poses are cached and marked dirty top-down, with shortcuts (a transform whose children
/// are all known to be dirty does not visit them again; the simulation writes its bodies' poses
/// on a path of its own). Whatever the order of moves, reads, reparenting and new children, every
/// world pose read must equal the one composed afresh from the local values up the hierarchy.
/// </summary>
public class TransformHierarchyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WorldPosesAlwaysMatchTheLocalValuesUpTheHierarchy(int seed)
    {
        var host = new HeadlessHost();
        var random = new Random(seed);
        var all = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var obj = host.Scene.CreateObject("t" + i);
            if (all.Count > 0)
            {
                obj.Transform.SetParent(all[random.Next(all.Count)], false);
            }
            all.Add(obj.Transform);
        }
        for (int step = 0; step < 400; step++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0:
                    t.LocalPosition = RandomVector(random);
                    break;
                case 1:
                    t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle(), 0f);
                    break;
                case 2:
                    t.Position = RandomVector(random);
                    break;
                case 3:
                    var parent = all[random.Next(all.Count)];
                    if (!parent.IsChildOf(t))
                    {
                        t.SetParent(parent, random.Next(2) == 0);
                    }
                    break;
                case 4:
                    if (all.Count < 12)
                    {
                        var child = host.Scene.CreateObject("n" + step);
                        child.Transform.SetParent(t, false);
                        child.Transform.LocalPosition = RandomVector(random);
                        all.Add(child.Transform);
                    }
                    break;
                default:
                    break;
            }
            // Reads of a few transforms clean them (and their ancestors) between the moves.
            for (int r = 0; r < 3; r++)
            {
                var read = all[random.Next(all.Count)];
                Assert.True(Vector3.Distance(Composed(read), read.Position) < 1e-3f, $"step {step}: {read.Name}");
            }
        }
        foreach (var t in all)
        {
            Assert.True(Vector3.Distance(Composed(t), t.Position) < 1e-3f, t.Name);
        }
    }

    private static Vector3 RandomVector(Random random)
        => new((random.NextSingle() * 10f) - 5f, random.NextSingle() * 2f, (random.NextSingle() * 10f) - 5f);

    // The world position from local values alone (no caches), as the hierarchy defines it.
    private static Vector3 Composed(Transform t)
    {
        var position = t.LocalPosition;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            position = Vector3.Transform(position * p.LocalScale, p.LocalRotation) + p.LocalPosition;
        }
        return position;
    }
}
