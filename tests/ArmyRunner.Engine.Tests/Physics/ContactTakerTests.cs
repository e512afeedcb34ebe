/*
 * Runs a small physics scene to check that component look-ups and trigger delivery stay right
 * while recorders are added and removed. The first test asks a child and its parent for a recorder
 * after each change. The second moves a kinematic body into a trigger zone and reads what each
 * recorder on it has logged. Both step the host after a destroy before they look again.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

// An object's summary of its components (which kinds it holds, which take contacts) must follow
// every way components come and go: attached, copied with a template, destroyed.
public class ContactTakerTests
{
    [Fact]
    public void LookUpsFollowComponentsAttachedCopiedAndDestroyed()
    {
        var scene = new PhysicsTestScene();
        var parent = scene.Object("parent", Vector3.Zero);
        var child = scene.Host.Scene.CreateObject("child", parent.Transform);
        // Asking while there is nothing to find matters: a remembered "none" would make the
        // look-ups after the attach fail.
        Assert.Null(child.GetComponent<ContactRecorder>());
        Assert.Null(child.GetComponentInParent<ContactRecorder>());

        var onParent = parent.AddComponent<ContactRecorder>();
        Assert.Same(onParent, child.GetComponentInParent<ContactRecorder>());

        var template = new SceneObject("template");
        template.AddComponent<ContactRecorder>();
        var copy = scene.Host.Runtime.Instantiate(template, child.Transform);
        Assert.NotNull(copy.GetComponent<ContactRecorder>());
        Assert.NotSame(template.GetComponent<ContactRecorder>(), copy.GetComponent<ContactRecorder>());

        // The step between the destroy and the look-ups means removal need not be immediate.
        scene.Host.Runtime.Destroy(onParent);
        scene.Host.Step();
        Assert.Null(parent.GetComponent<ContactRecorder>());
        Assert.Null(child.GetComponentInParent<ContactRecorder>());
        // A component of the same kind attached again is found again.
        var again = parent.AddComponent<ContactRecorder>();
        Assert.Same(again, child.GetComponentInParent<ContactRecorder>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryTakerOfAnObjectGetsItsContactsAsTakersComeAndGo(bool copied)
    {
        var scene = new PhysicsTestScene();
        var zone = scene.Object("zone", Vector3.Zero);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        SceneObject mover;
        if (copied)
        {
            var template = new SceneObject("mover");
            template.AddComponent<Rigidbody>().IsKinematic = true;
            template.AddComponent<SphereCollider>().Radius = 0.5f;
            template.AddComponent<ContactRecorder>();
            template.AddComponent<ContactRecorder>();
            mover = scene.Host.Runtime.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        }
        else
        {
            mover = scene.Body("mover", new Vector3(5f, 0f, 0f), kinematic: true).SceneObject;
            mover.AddComponent<ContactRecorder>();
            mover.AddComponent<ContactRecorder>();
        }
        // Filled once and kept, so a recorder's log can still be read here after the recorder is
        // destroyed.
        var takers = new List<ContactRecorder>();
        mover.GetComponents(takers);
        Assert.Equal(2, takers.Count);

        // Each call leaves the mover at the origin, inside the zone, so the next must first take
        // it out to make a new entry. The copied mover's sphere touches within 1 + 0.5 = 1.5 of
        // the centre along x, so 5 is well clear.
        void Enter()
        {
            mover.Transform.Position = new Vector3(5f, 0f, 0f);
            scene.Host.Step(3);
            mover.Transform.Position = Vector3.Zero;
            scene.Host.Step(3);
        }

        Enter();
        Assert.Equal(new[] { "zone" }, takers[0].Triggers);
        Assert.Equal(new[] { "zone" }, takers[1].Triggers);

        // Down to one taker: it alone is handed the contact.
        scene.Host.Runtime.Destroy(takers[0]);
        scene.Host.Step();
        Enter();
        // One entry from each of the two passes so far; a doubled delivery would show as a third.
        Assert.Equal(new[] { "zone", "zone" }, takers[1].Triggers);

        // None left: the contact reaches nobody, and nothing fails.
        scene.Host.Runtime.Destroy(takers[1]);
        scene.Host.Step();
        Enter();
        Assert.Equal(new[] { "zone", "zone" }, takers[1].Triggers);
        Assert.DoesNotContain(scene.Host.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
