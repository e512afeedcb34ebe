using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// Bodies made of several colliders: their own shapes never touch each other, whether the
/// world holds such bodies from the start, gains one later or loses its last one.
/// </summary>
public class PhysicsCompoundBodyTests
{
    public enum SecondCollider
    {
        OnBodyObject,
        OnChildObject,
    }

    private static SphereCollider AddOverlappingSphere(PhysicsTestScene scene, Rigidbody rb, SecondCollider where)
    {
        var host = rb.SceneObject;
        if (where == SecondCollider.OnChildObject)
        {
            host = scene.Object("part", rb.Transform.Position + new Vector3(0.3f, 0f, 0f));
            host.Transform.SetParent(rb.Transform);
        }
        var sphere = host.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        if (where == SecondCollider.OnBodyObject)
        {
            sphere.Center = new Vector3(0.3f, 0f, 0f);
        }
        return sphere;
    }

    [Theory]
    [InlineData(SecondCollider.OnBodyObject)]
    [InlineData(SecondCollider.OnChildObject)]
    public void OverlappingShapesOfOneBodyMakeNoContact(SecondCollider where)
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("compound", Vector3.Zero);
        AddOverlappingSphere(scene, rb, where);
        scene.Host.Step(10);

        Assert.Equal(0, scene.System.ContactCount);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.Position);
    }

    [Theory]
    [InlineData(SecondCollider.OnBodyObject)]
    [InlineData(SecondCollider.OnChildObject)]
    public void SingleShapeBodiesStillMeetBeforeDuringAndAfterACompoundOne(SecondCollider where)
    {
        var scene = new PhysicsTestScene();
        scene.Body("left", new Vector3(-20f, 0f, 0f));
        scene.Body("right", new Vector3(-19.4f, 0f, 0f));
        scene.Host.Step(2);
        int pairOnly = scene.System.ContactCount;
        Assert.True(pairOnly > 0, "two overlapping single-shape bodies make a contact");

        // A compound body joins far away: the pair still touches, the compound body adds nothing.
        var rb = scene.Body("compound", new Vector3(20f, 0f, 0f));
        var second = AddOverlappingSphere(scene, rb, where);
        scene.Host.Step(2);
        Assert.Equal(pairOnly, scene.System.ContactCount);

        // It loses its second collider, then gains it back: still no contact of its own.
        scene.Host.Runtime.Destroy(second);
        scene.Host.Step(2);
        Assert.Equal(pairOnly, scene.System.ContactCount);
        AddOverlappingSphere(scene, rb, where);
        scene.Host.Step(2);
        Assert.Equal(pairOnly, scene.System.ContactCount);

        // Gone altogether: a new pair of single-shape bodies still meets.
        scene.Host.Runtime.Destroy(rb.SceneObject);
        scene.Body("third", new Vector3(0f, 0f, 5f));
        scene.Body("fourth", new Vector3(0.6f, 0f, 5f));
        scene.Host.Step(2);
        Assert.True(scene.System.ContactCount > pairOnly, "the new pair of single-shape bodies makes a contact");
    }
}
