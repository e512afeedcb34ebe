using System.Numerics;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// Bodies held at their height (rotation frozen, Y frozen, as every fighter is) pressing against
/// static boxes and each other: the solver must keep their poses finite and still block them.
/// </summary>
public class PhysicsHeldHeightTests
{
    private static readonly Vector3 TowerAt = new(9.961905f, 0f, 52.513336f);
    private static readonly Quaternion TowerTurn = new(0f, 0.10976742f, 0f, 0.9939573f);

    // Headings (radians) at which a runner meeting the tower at a fighter's pace used to come out
    // of one step with a NaN pose: a friction direction a hair off vertical had a subnormal
    // effective mass, and the solver's reciprocal of it was infinite.
    [Theory]
    [InlineData(6.10736f)]
    [InlineData(1.4988552f)]
    [InlineData(6.169626f)]
    [InlineData(3.0343628f)]
    [InlineData(4.568095f)]
    [InlineData(4.507185f)]
    [InlineData(2.9840353f)]
    [InlineData(1.3893191f)]
    public void AHeldRunnerPressingAStaticBoxKeepsAFinitePoseAndIsBlocked(float heading)
    {
        var scene = new PhysicsTestScene();
        var tower = scene.Object("Tower", TowerAt, PhysicsTestScene.Enemy);
        tower.Transform.Rotation = TowerTurn;
        var box = tower.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3.5f, 2f);
        box.Center = new Vector3(0f, 1.75f, 0f);
        var direction = new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading));
        var runner = HeldRunner(scene, "Runner", TowerAt - direction * 2.5f);
        var toLocal = Quaternion.Inverse(TowerTurn);
        float closest = float.MaxValue;

        for (int frame = 0; frame < 120; frame++)
        {
            runner.Velocity = direction * 7.5f;
            scene.Host.Step();
            var p = runner.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"frame {frame}: {p}");
            var local = Vector3.Transform(p - TowerAt, toLocal);
            closest = MathF.Min(closest, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)));
            Assert.Equal(0f, p.Y);
        }

        Assert.DoesNotContain(scene.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // The box's half width is 1 and the runner's radius 0.32: it touches, it does not enter.
        Assert.InRange(closest, 1.2f, 1.4f);
    }

    [Fact]
    public void HeldRunnersPushedIntoEachOtherStaySideBySide()
    {
        var scene = new PhysicsTestScene();
        var runners = new Rigidbody[12];
        for (int i = 0; i < runners.Length; i++)
        {
            float angle = i * MathF.Tau / runners.Length;
            runners[i] = HeldRunner(scene, "Runner" + i, new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3f);
        }

        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var r in runners)
            {
                var toward = -r.Position;
                r.Velocity = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) * 7.5f : Vector3.Zero;
            }
            scene.Host.Step();
        }

        Assert.DoesNotContain(scene.Host.Log.Entries, e => e.Level == LogLevel.Error);
        for (int i = 0; i < runners.Length; i++)
        {
            Assert.Equal(0f, runners[i].Position.Y);
            for (int k = i + 1; k < runners.Length; k++)
            {
                // Two radii of 0.32 apart, less what the solver lets them sink into each other.
                Assert.True(Vector3.Distance(runners[i].Position, runners[k].Position) > 0.5f, $"{i} and {k} overlap");
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    [InlineData(0.05f)]
    public void HeldRunnersPlacedOnOneSpotKeepFinitePosesAndArePushedApart(float apart)
    {
        var scene = new PhysicsTestScene();
        var a = HeldRunner(scene, "A", new Vector3(2f, 0f, 3f));
        var b = HeldRunner(scene, "B", new Vector3(2f + apart, 0f, 3f));
        var c = HeldRunner(scene, "C", new Vector3(2f, 0f, 3f + apart));

        for (int frame = 0; frame < 120; frame++)
        {
            a.Velocity = new Vector3(0f, 0f, 1f);
            scene.Host.Step();
            foreach (var r in new[] { a, b, c })
            {
                var p = r.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && p.Y == 0f, $"frame {frame}: {r.SceneObject.Name} at {p}");
            }
        }

        Assert.DoesNotContain(scene.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // Pushed apart to about two radii (0.64), whatever the solver made of the first contact.
        Assert.True(Vector3.Distance(a.Position, b.Position) > 0.55f, $"A {a.Position} B {b.Position}");
        Assert.True(Vector3.Distance(a.Position, c.Position) > 0.55f, $"A {a.Position} C {c.Position}");
        Assert.True(Vector3.Distance(b.Position, c.Position) > 0.55f, $"B {b.Position} C {c.Position}");
    }

    public static TheoryData<float, float, float, bool> Normals() => new()
    {
        { 0.9122255f, -1.1091274e-08f, 0.40968847f, true },
        { 0.6f, 0.8f, 0f, true },
        { 1e-4f, 1f, -1e-4f, false },
        { 0f, -1f, 0f, false },
        { float.NaN, 0f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void AContactNormalIsLaidFlatOrDroppedWhenItPointsUpOrDown(float x, float y, float z, bool kept)
    {
        var normal = new JVector(x, y, z);

        bool result = PhysicsSystem.FlattenNormal(ref normal);

        Assert.Equal(kept, result);
        if (kept)
        {
            Assert.Equal(0f, normal.Y);
            Assert.Equal(1f, normal.Length(), 5);
            Assert.True(x * normal.X + z * normal.Z > 0f, "the normal keeps its side");
        }
    }

    private static Rigidbody HeldRunner(PhysicsTestScene scene, string name, Vector3 position)
    {
        var obj = scene.Object(name, position, PhysicsTestScene.Player);
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        rb.FreezePositionY = true;
        rb.Mass = 1f;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.32f;
        sphere.Center = new Vector3(0f, 0.32f, 0f);
        return rb;
    }
}
