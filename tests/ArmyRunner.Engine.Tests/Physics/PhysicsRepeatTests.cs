using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// A crowd pressed together settles exactly the same whatever the world went through before:
/// the library's table of touching pairs is hashed, so its order changes with the process and
/// with the table's history, and neither may show in the results or in the order of the
/// contact callbacks.
/// </summary>
public sealed class PhysicsRepeatTests
{
    private const int Crowd = 48;

    private sealed record Run(IReadOnlyList<Vector3> Poses, IReadOnlyList<string> Contacts);

    private static Run PressACrowd(int strangersBefore)
    {
        var scene = new PhysicsTestScene();
        var host = scene.Host;
        try
        {
            scene.GroundBox();
            // A throng that came and went far away: it takes identifiers and grows the pair table.
            var strangers = new List<Rigidbody>();
            for (int i = 0; i < strangersBefore; i++)
            {
                strangers.Add(scene.Body("stranger" + i, new Vector3(300f + ((i % 20) * 0.6f), 0.5f, (i / 20) * 0.6f)));
            }
            host.Step(3);
            foreach (var s in strangers)
            {
                host.Runtime.Destroy(s.SceneObject);
            }
            host.Step();

            var bodies = new List<Rigidbody>();
            var recorders = new List<ContactRecorder>();
            for (int i = 0; i < Crowd; i++)
            {
                float angle = i * (MathF.Tau / Crowd);
                float radius = 4f + (i % 3);
                var rb = scene.Body("fighter" + i, new Vector3(MathF.Cos(angle) * radius, 0.5f, MathF.Sin(angle) * radius));
                bodies.Add(rb);
                recorders.Add(rb.SceneObject.AddComponent<ContactRecorder>());
            }
            for (int frame = 0; frame < 150; frame++)
            {
                foreach (var rb in bodies)
                {
                    var p = rb.Transform.Position;
                    rb.DriveVelocity(Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z) + new Vector3(0.001f, 0f, 0f)) * 3f, onGroundPlane: true);
                }
                host.Step();
            }
            var poses = new List<Vector3>();
            var contacts = new List<string>();
            for (int i = 0; i < Crowd; i++)
            {
                poses.Add(bodies[i].Transform.Position);
                contacts.Add(string.Join(",", recorders[i].Collisions));
            }
            return new Run(poses, contacts);
        }
        finally
        {
            host.Runtime.Shutdown();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    [InlineData(2500)]
    public void ACrowdSettlesTheSameAfterAnyHistory(int strangersBefore)
    {
        var fresh = PressACrowd(0);
        var after = PressACrowd(strangersBefore);

        Assert.Contains(fresh.Contacts, c => c.Split(',').Length > 3);
        for (int i = 0; i < Crowd; i++)
        {
            Assert.True(fresh.Poses[i] == after.Poses[i], $"fighter {i} ended at {fresh.Poses[i]} in a fresh world and at {after.Poses[i]} after {strangersBefore} others");
            Assert.Equal(fresh.Contacts[i], after.Contacts[i]);
        }
    }
}
