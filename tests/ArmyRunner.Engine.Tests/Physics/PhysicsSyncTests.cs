/*
 * Places a collider, steps the simulation so it knows the starting pose, then changes a transform
 * so that the collider's centre lands at the target. One more step follows, and two overlap
 * queries judge the result: the collider must be found at the target, and nothing may be left 10
 * units back along x. The switch only builds and moves; each branch must set the collider to look
 * for, and may shift the target.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// The simulation takes in only the bodies whose transforms moved: every way code can move a
/// followed transform (its own pose, a parent's, a parent between a body and its collider, after
/// the simulation itself just moved it, twice between steps) must still reach the simulation.
/// </summary>
public class PhysicsSyncTests
{
    public enum Move
    {
        StaticColliderItself,
        StaticColliderTwiceBeforeAStep,
        ParentOfAStaticCollider,
        BodyAfterTheSimulationMovedIt,
        MiddleObjectBetweenABodyAndItsCollider,
        ScaleOfAStaticColliderParent,
    }

    [Theory]
    [InlineData(Move.StaticColliderItself)]
    [InlineData(Move.StaticColliderTwiceBeforeAStep)]
    [InlineData(Move.ParentOfAStaticCollider)]
    [InlineData(Move.BodyAfterTheSimulationMovedIt)]
    [InlineData(Move.MiddleObjectBetweenABodyAndItsCollider)]
    [InlineData(Move.ScaleOfAStaticColliderParent)]
    public void EveryMoveByCodeReachesTheSimulation(Move move)
    {
        var scene = new PhysicsTestScene();
        // With automatic syncing off, the step after the switch is what has to carry the move into
        // the simulation.
        scene.System.AutoSyncTransforms = false;
        var parent = scene.Object("parent", Vector3.Zero);
        var target = new Vector3(10f, 0f, 0f);
        Collider collider;
        switch (move)
        {
            case Move.BodyAfterTheSimulationMovedIt:
                {
                    var body = scene.Body("body", Vector3.Zero);
                    collider = body.GetComponent<SphereCollider>()!;
                    body.Velocity = new Vector3(0f, 0f, 3f);
                    scene.Host.Step(3);
                    // Stopped before the move, or the last step would carry the body on from the
                    // target.
                    body.Velocity = Vector3.Zero;
                    body.Transform.Position = target;
                    break;
                }
            case Move.MiddleObjectBetweenABodyAndItsCollider:
                {
                    var body = scene.Body("body", Vector3.Zero);
                    // Body gives every body a sphere of its own. Left enabled, it would stay with
                    // the body and be found by the last query, which expects nothing there.
                    body.GetComponent<SphereCollider>()!.Enabled = false;
                    var middle = scene.Host.Scene.CreateObject("middle", body.Transform);
                    var leaf = scene.Host.Scene.CreateObject("leaf", middle.Transform);
                    var sphere = leaf.AddComponent<SphereCollider>();
                    sphere.Radius = 0.5f;
                    collider = sphere;
                    body.Velocity = new Vector3(0f, 0f, 3f);
                    scene.Host.Step(3);
                    body.Velocity = Vector3.Zero;
                    // The body has drifted along z during the three steps, so the target is taken
                    // from where it is now. The body itself stays; only the collider two levels
                    // below it shifts by 10.
                    target = body.Transform.Position + new Vector3(10f, 0f, 0f);
                    middle.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
                    break;
                }
            default:
                {
                    var sphere = scene.Sphere("static", Vector3.Zero);
                    collider = sphere;
                    if (move is Move.ParentOfAStaticCollider or Move.ScaleOfAStaticColliderParent)
                    {
                        sphere.Transform.SetParent(parent.Transform, false);
                        sphere.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                    }
                    // Stepping first makes the change below a move of a known collider, not its
                    // first arrival.
                    scene.Host.Step(2);
                    if (move == Move.StaticColliderItself)
                    {
                        sphere.Transform.Position = target;
                    }
                    else if (move == Move.StaticColliderTwiceBeforeAStep)
                    {
                        // This pose is replaced before any step runs, so only the second one may
                        // count.
                        sphere.Transform.Position = new Vector3(4f, 0f, 0f);
                        sphere.Transform.Position = target;
                    }
                    else if (move == Move.ParentOfAStaticCollider)
                    {
                        // The child sits at local x = 1, so its centre goes to 9 + 1 = 10.
                        parent.Transform.Position = new Vector3(9f, 0f, 0f);
                    }
                    else
                    {
                        // Scaled by 10 about the parent's origin: the child's centre goes to x = 10.
                        parent.Transform.LocalScale = new Vector3(10f);
                    }
                    break;
                }
        }

        scene.Host.Step();

        var found = new Collider[4];
        // The query fills the front of the array and returns how many it found, so only that many
        // entries are looked at.
        int atTarget = scene.System.OverlapSphere(target, 0.1f, found);
        Assert.Contains(collider, found.Take(atTarget));
        Assert.Equal(0, scene.System.OverlapSphere(target - new Vector3(10f, 0f, 0f), 0.05f, found));
    }
}
