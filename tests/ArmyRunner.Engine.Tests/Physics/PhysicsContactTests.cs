/*
 * Builds small physics scenes, steps them a fixed number of times and checks what the contacts
 * did. Contact recorders on the objects collect the names of what they touched, separately for
 * triggers and collisions, while positions show whether bodies were stopped, pushed or let
 * through. Most tests place objects, set velocities or layers, step the host and only then read
 * results, because contacts arise during steps. Sixty steps cover about one second of movement,
 * which is where the distances and step counts come from.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

public class PhysicsContactTests
{
    /// <summary>
    /// How the mover gets to its next place. DynamicTeleport writes the transform just as Transform
    /// does; what differs is that its body is not kinematic.
    /// </summary>
    public enum MoveBy
    {
        Transform,
        MovePosition,
        DynamicTeleport,
    }

    /// <summary>
    /// Walks a body in and out of a trigger box twice and expects one report per entry on each
    /// side. The box spans x from -1 to 1, so stops at 3 and 4 are outside, and stops at 0.5, 0 and
    /// -0.5 are inside.
    /// </summary>
    [Theory]
    [InlineData(MoveBy.Transform, true)]
    [InlineData(MoveBy.MovePosition, true)]
    [InlineData(MoveBy.DynamicTeleport, true)]
    [InlineData(MoveBy.Transform, false)]
    public void TriggerEnterReachesBothSidesOncePerEntry(MoveBy moveBy, bool recordersEnabled)
    {
        var scene = new PhysicsTestScene();
        var zone = scene.Object("zone", Vector3.Zero);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var zoneRecorder = zone.AddComponent<ContactRecorder>();
        var mover = scene.Body("mover", new Vector3(5f, 0f, 0f), kinematic: moveBy != MoveBy.DynamicTeleport);
        var moverRecorder = mover.SceneObject.AddComponent<ContactRecorder>();
        // Contacts reach disabled components too (they decide themselves what to do).
        zoneRecorder.Enabled = recordersEnabled;
        moverRecorder.Enabled = recordersEnabled;

        void MoveTo(float x)
        {
            var target = new Vector3(x, 0f, 0f);
            if (moveBy == MoveBy.MovePosition)
            {
                mover.MovePosition(target);
            }
            else
            {
                mover.Transform.Position = target;
            }
            // Contacts are found while stepping, so each move is followed by steps before the
            // recorders are read; without them a visit would go unnoticed.
            scene.Host.Step(5);
        }

        MoveTo(3f);
        Assert.Empty(zoneRecorder.Triggers);
        MoveTo(0.5f);
        // Still inside the box: moving from 0.5 to 0 must not count as a second entry, so the
        // lists below hold one name, not two.
        MoveTo(0f);
        Assert.Equal(new[] { "mover" }, zoneRecorder.Triggers);
        Assert.Equal(new[] { "zone" }, moverRecorder.Triggers);
        // Leaving first is what makes the next move a new entry, bringing each list to two names.
        MoveTo(4f);
        MoveTo(-0.5f);
        Assert.Equal(new[] { "mover", "mover" }, zoneRecorder.Triggers);
        Assert.Equal(new[] { "zone", "zone" }, moverRecorder.Triggers);
        Assert.Empty(zoneRecorder.Collisions);
        Assert.Empty(moverRecorder.Collisions);
        // A trigger pushes nothing.
        Assert.Equal(-0.5f, mover.Position.X, 3);
    }

    /// <summary>
    /// Neither object has a rigid body. The centres are only 0.5 apart, so the silence comes from
    /// both being static and not from distance.
    /// </summary>
    [Fact]
    public void StaticTriggerOverStaticColliderReportsNothing()
    {
        var scene = new PhysicsTestScene();
        var zone = scene.Sphere("zone", Vector3.Zero, trigger: true);
        var recorder = zone.SceneObject.AddComponent<ContactRecorder>();
        scene.Sphere("rock", new Vector3(0.5f, 0f, 0f));
        scene.Host.Step(3);
        Assert.Empty(recorder.Triggers);
    }

    /// <summary>
    /// Two bodies start 4 apart and close in at 6 per second. In 90 steps, about 1.5 seconds, each
    /// would travel roughly 4.5 if nothing stopped it, so ignored bodies have swapped sides by the
    /// end, while colliding ones keep a left of b.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void DynamicBodiesCollideUnlessTheirLayersIgnoreEachOther(bool ignoreLayers, bool expectContact)
    {
        var scene = new PhysicsTestScene();
        if (ignoreLayers)
        {
            scene.System.Layers.IgnoreLayerCollision(PhysicsTestScene.Player, PhysicsTestScene.Enemy);
        }
        var a = scene.Body("a", new Vector3(-2f, 0f, 0f), PhysicsTestScene.Player);
        var b = scene.Body("b", new Vector3(2f, 0f, 0f), PhysicsTestScene.Enemy);
        var recorderA = a.SceneObject.AddComponent<ContactRecorder>();
        var recorderB = b.SceneObject.AddComponent<ContactRecorder>();
        a.Velocity = new Vector3(3f, 0f, 0f);
        b.Velocity = new Vector3(-3f, 0f, 0f);

        scene.Host.Step(90);

        Assert.Equal(expectContact ? new[] { "b" } : Array.Empty<string>(), recorderA.Collisions);
        Assert.Equal(expectContact ? new[] { "a" } : Array.Empty<string>(), recorderB.Collisions);
        Assert.Empty(recorderA.Triggers);
        // Bodies that collide stay apart; ignored ones pass through each other.
        Assert.Equal(expectContact, a.Position.X < b.Position.X);
        // After stepping, the simulated position and the scene transform must agree, so code
        // reading either one sees the same place.
        Assert.Equal(a.Position, a.Transform.Position);
    }

    /// <summary>
    /// Changes made to body b after it has already been simulated for a few steps. Each one turns a
    /// pair that would collide into one that must not, or the reverse, except
    /// ChildColliderOnIgnoredLayer, which must leave the pair ignored.
    /// </summary>
    public enum LiveChange
    {
        LayerToIgnored,
        LayerToColliding,
        BecomesTrigger,
        ChildColliderOnCollidingLayer,
        ChildColliderOnIgnoredLayer,
    }

    // The broad phase keeps what it needs of each body (its layer, triggers) between steps: a
    // change made while the bodies are live must reach it before they meet.
    [Theory]
    [InlineData(LiveChange.LayerToIgnored, null)]
    [InlineData(LiveChange.LayerToColliding, "b")]
    [InlineData(LiveChange.BecomesTrigger, null)]
    [InlineData(LiveChange.ChildColliderOnCollidingLayer, "b child")]
    [InlineData(LiveChange.ChildColliderOnIgnoredLayer, null)]
    public void PairsFollowLayerAndTriggerChangesMadeWhileLive(LiveChange change, string? touched)
    {
        var scene = new PhysicsTestScene();
        scene.System.Layers.IgnoreLayerCollision(PhysicsTestScene.Player, PhysicsTestScene.Enemy);
        // The start is chosen so that the change matters: the two changes that should end contact
        // begin with both bodies on Player, which collide, and the others begin on the ignored
        // Player and Enemy pair.
        int startLayer = change is LiveChange.LayerToIgnored or LiveChange.BecomesTrigger ? PhysicsTestScene.Player : PhysicsTestScene.Enemy;
        var a = scene.Body("a", new Vector3(-2f, 0f, 0f), PhysicsTestScene.Player);
        var b = scene.Body("b", new Vector3(2f, 0f, 0f), startLayer);
        var recorderA = a.SceneObject.AddComponent<ContactRecorder>();
        a.Velocity = new Vector3(3f, 0f, 0f);
        b.Velocity = new Vector3(-3f, 0f, 0f);
        // Five steps bring each body only about 0.25 closer, so the pair is live in the simulation
        // but has not met when the change is made.
        scene.Host.Step(5);
        switch (change)
        {
            case LiveChange.LayerToIgnored:
                b.SceneObject.Layer = PhysicsTestScene.Enemy;
                break;
            case LiveChange.LayerToColliding:
                b.SceneObject.Layer = PhysicsTestScene.Player;
                break;
            case LiveChange.BecomesTrigger:
                b.SceneObject.GetComponent<SphereCollider>()!.IsTrigger = true;
                break;
            default:
                // The body's own collider stays on the ignored layer; a wider one on a child decides.
                var child = scene.Host.Scene.CreateObject("b child");
                child.Layer = change == LiveChange.ChildColliderOnCollidingLayer ? PhysicsTestScene.Player : PhysicsTestScene.Enemy;
                // Not keeping the world position puts the child at b's own centre, so its sphere
                // travels around the body from there.
                child.Transform.SetParent(b.Transform, worldPositionStays: false);
                child.AddComponent<SphereCollider>().Radius = 0.6f;
                break;
        }

        scene.Host.Step(90);

        // The recorder names the object holding the collider that was touched, hence "b child" and
        // not "b". A trigger leaves this list empty because it is not a collision.
        Assert.Equal(touched is null ? Array.Empty<string>() : new[] { touched }, recorderA.Collisions);
        Assert.Equal(touched is not null, a.Position.X < b.Position.X);
    }

    [Fact]
    public void DynamicBodyHittingAStaticWallReportsOneCollisionToBoth()
    {
        var scene = new PhysicsTestScene();
        var wall = scene.Object("wall", new Vector3(3f, 0f, 0f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 4f);
        var wallRecorder = wall.AddComponent<ContactRecorder>();
        var ball = scene.Body("ball", Vector3.Zero);
        var ballRecorder = ball.SceneObject.AddComponent<ContactRecorder>();

        // Setting the velocity anew before each step keeps the ball pressing on the wall after
        // impact. It arrives about halfway through, and the remaining steps of continued contact
        // must not add further reports.
        for (int i = 0; i < 60; i++)
        {
            ball.Velocity = new Vector3(4f, 0f, 0f);
            scene.Host.Step();
        }

        Assert.Equal(new[] { "ball" }, wallRecorder.Collisions);
        Assert.Equal(new[] { "wall" }, ballRecorder.Collisions);
        // The wall's near face is at 3 - 0.5 = 2.5, and the ball's centre stops about 0.5 short of
        // it, near 2; the range leaves room for slight overlap or gap.
        Assert.InRange(ball.Position.X, 1.9f, 2.05f);
    }

    // Contact records reserved in a warm-up belong to no collider: they leave with the next step
    // and are never reported, while real pairs that meet afterwards still are, once each.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(500, 0)]
    [InlineData(200, 8)]
    public void ReservedContactsReportNothingAndRealOnesStillArrive(int count, int perBody)
    {
        var scene = new PhysicsTestScene();
        var wall = scene.Object("wall", new Vector3(3f, 0f, 0f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 4f);
        var wallRecorder = wall.AddComponent<ContactRecorder>();
        var ball = scene.Body("ball", Vector3.Zero);
        var ballRecorder = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Host.Step();
        // Reserving happens between two steps while the ball is still far from the wall, so the
        // zero count after the next step can only mean that the reserved records were dropped.
        scene.System.ReserveContacts(count, perBody);
        scene.Host.Step();
        Assert.Equal(0, scene.System.ContactCount);

        for (int i = 0; i < 60; i++)
        {
            ball.Velocity = new Vector3(4f, 0f, 0f);
            scene.Host.Step();
        }

        Assert.Equal(new[] { "ball" }, wallRecorder.Collisions);
        Assert.Equal(new[] { "wall" }, ballRecorder.Collisions);
        // Just the ball and wall pair remains, so the reserved records neither linger in the count
        // nor hide the real contact.
        Assert.Equal(1, scene.System.ContactCount);
        Assert.InRange(ball.Position.X, 1.9f, 2.05f);
    }

    /// <summary>
    /// The new velocity is 1 + 2 = 3 along x for both masses and is read before any step, so the
    /// change may neither wait for the simulation nor be divided by mass. The ranges after 60 steps
    /// sit slightly under the ideal 3 and -1, allowing a small loss of speed.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(25f)]
    public void VelocityChangeIsInstantAndIgnoresMass(float mass)
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("body", Vector3.Zero);
        rb.Mass = mass;
        rb.Velocity = new Vector3(1f, 0f, 0f);

        rb.AddVelocityChange(new Vector3(2f, 0f, -1f));

        Assert.Equal(new Vector3(3f, 0f, -1f), rb.Velocity);
        scene.Host.Step(60);
        Assert.InRange(rb.Transform.Position.X, 2.8f, 3.0f);
        Assert.InRange(rb.Transform.Position.Z, -1.0f, -0.93f);
    }

    /// <summary>
    /// A kinematic body holds its place against a ball of mass 100 pushed at it, and a velocity
    /// assigned to it reads back as zero. The ball should rest near x = 1, one ball width short of
    /// the body at 2, so 1.05 is the limit.
    /// </summary>
    [Fact]
    public void KinematicBodiesAreNotPushedAndIgnoreVelocity()
    {
        var scene = new PhysicsTestScene();
        var wall = scene.Body("kinematic", new Vector3(2f, 0f, 0f), kinematic: true);
        wall.Velocity = new Vector3(0f, 0f, 5f);
        var ball = scene.Body("ball", Vector3.Zero);
        ball.Mass = 100f;

        for (int i = 0; i < 60; i++)
        {
            ball.Velocity = new Vector3(5f, 0f, 0f);
            scene.Host.Step();
        }

        Assert.Equal(new Vector3(2f, 0f, 0f), wall.Position);
        Assert.Equal(new Vector3(2f, 0f, 0f), wall.Transform.Position);
        Assert.Equal(Vector3.Zero, wall.Velocity);
        Assert.True(ball.Position.X < 1.05f, $"ball went through to {ball.Position}");

        // Made kinematic while moving, a body stops where it is.
        ball.Velocity = new Vector3(-5f, 0f, 0f);
        // The switch must drop the velocity of -5 just set; otherwise ten steps would carry the
        // ball about 0.8 further.
        ball.IsKinematic = true;
        var stoppedAt = ball.Position;
        scene.Host.Step(10);
        Assert.Equal(stoppedAt, ball.Position);
    }

    /// <summary>
    /// At 120 per second the bullet covers about 2 per step, so it stands near 4 and then near 6.
    /// The wall with the bullet's radius added spans only about 4.85 to 5.15, so checking positions
    /// at step ends alone misses it, and the continuous modes must catch the crossing.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, true)]
    public void ContinuousModesStopFastBodiesAtThinWalls(CollisionDetectionMode mode, bool expectStopped)
    {
        var scene = new PhysicsTestScene();
        var wall = scene.Object("wall", new Vector3(5f, 0f, 0f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 4f, 4f);
        var bullet = scene.Body("bullet", Vector3.Zero);
        bullet.GetComponent<SphereCollider>()!.Radius = 0.1f;
        bullet.CollisionDetection = mode;
        bullet.Velocity = new Vector3(120f, 0f, 0f);

        scene.Host.Step(10);

        Assert.Equal(mode, bullet.CollisionDetection);
        Assert.Equal(expectStopped, bullet.Position.X < 5f);
    }

    /// <summary>Drives a body the way the game's characters are driven: a wanted velocity, and y held at 0.</summary>
    private sealed class GroundWalker : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Wanted;
        public float HighestY;

        protected internal override void OnPhysicsStep()
        {
            // Height is measured before the correction below, so it records how far the previous
            // step let the body drift; measured afterwards it would show nothing.
            HighestY = MathF.Max(HighestY, MathF.Abs(Body.Position.Y));
            if (!MathUtil.ApproximatelyZero(Wanted))
            {
                // Adding the difference makes the velocity equal Wanted whatever the mass, which
                // also cancels speed gained from pushes or, as Wanted has no y here, from gravity.
                Body.AddVelocityChange(Wanted - Body.Velocity);
            }
            else
            {
                Body.Velocity = Vector3.Zero;
            }
            var p = Body.Position;
            if (p.Y != 0f)
            {
                Body.Position = new Vector3(p.X, 0f, p.Z);
            }
        }

        // Characters face where they are asked to go, every frame.
        protected internal override void OnUpdate()
        {
            var v = Body.Velocity;
            // Flattening keeps the object upright when it turns, and the check below skips a zero
            // vector, which gives no direction to face.
            v.Y = 0f;
            if (!MathUtil.ApproximatelyZero(v))
            {
                Transform.Forward = v;
            }
        }
    }

    /// <summary>
    /// Eight walkers start 45 degrees apart on a circle of radius 4 and all head for its centre. At
    /// 3 per second, 180 steps would cover about 9, so they spend much of the run pressed together,
    /// where contacts could lift or tip them.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void UprightCapsulesPushingEachOtherStayOnTheGroundPlane(bool freezeY, bool gravity)
    {
        var scene = new PhysicsTestScene();
        // With ground contacts ignored, the floor cannot hold the walkers up; under gravity, only
        // their own height correction and velocity reset do.
        scene.System.Layers.IgnoreLayerCollision(PhysicsTestScene.Ground, PhysicsTestScene.Player);
        scene.GroundBox();
        var walkers = new List<GroundWalker>();
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            var start = new Vector3(MathF.Cos(angle) * 4f, 0f, MathF.Sin(angle) * 4f);
            var obj = scene.Object("walker " + i, start, PhysicsTestScene.Player);
            var rb = obj.AddComponent<Rigidbody>();
            rb.UseGravity = gravity;
            rb.FreezeRotation = true;
            rb.FreezePositionY = freezeY;
            rb.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.Radius = 0.4f;
            var walker = obj.AddComponent<GroundWalker>();
            walker.Body = rb;
            // Points from the start to the centre: walker 2 starts at about (0, 0, 4) and wants
            // (0, 0, -3).
            walker.Wanted = -Vector3.Normalize(start) * 3f;
            walkers.Add(walker);
        }

        scene.Host.Step(180);

        foreach (var w in walkers)
        {
            Assert.True(w.HighestY < 0.05f, $"{w.Name} left the ground plane by {w.HighestY}");
            Assert.True(MathF.Abs(w.Transform.Position.Y) < 0.05f);
            // A dot product above 0.9999 allows a tilt of less than one degree.
            Assert.True(Vector3.Dot(w.Transform.Up, Vector3.UnitY) > 0.9999f, $"{w.Name} tipped over");
            Assert.True(MathUtil.Angle(w.Transform.Rotation, w.Body.Rotation) < 0.01f);
            // Pressed together around the centre...
            Assert.InRange(new Vector2(w.Transform.Position.X, w.Transform.Position.Z).Length(), 0f, 2f);
        }
        // ...and not through each other (radius 0.4 each: centres stay well apart).
        for (int i = 0; i < walkers.Count; i++)
        {
            for (int j = i + 1; j < walkers.Count; j++)
            {
                var a = walkers[i].Transform.Position;
                var b = walkers[j].Transform.Position;
                // Two capsules just touching have centres 0.8 apart, so 0.5 tolerates some
                // squeezing in the crowd but not passing through.
                Assert.True(new Vector2(a.X - b.X, a.Z - b.Z).Length() > 0.5f, $"{walkers[i].Name} and {walkers[j].Name} overlap");
            }
        }
    }

    /// <summary>
    /// The collider is added before its parent has a rigid body, so it must first stand alone, then
    /// join the body when one appears, and finally become static again when that body is disabled.
    /// </summary>
    [Fact]
    public void ChildCollidersMoveWithTheirParentsBody()
    {
        var scene = new PhysicsTestScene();
        var root = scene.Object("root", Vector3.Zero);
        var child = scene.Host.Scene.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var sphere = child.AddComponent<SphereCollider>();
        Assert.Null(sphere.AttachedRigidbody);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        Assert.Same(rb, sphere.AttachedRigidbody);
        // The child's collider joins the parent's body instead of keeping one of its own, so the
        // count is one.
        Assert.Equal(1, scene.System.BodyCount);
        rb.Velocity = new Vector3(6f, 0f, 0f);

        scene.Host.Step(30);

        // Half a second at 6 per second moves the pair about 3 along x. The first ray looks down
        // at the old place and must miss; the second looks at the new place, keeping the child's
        // offset of 2 in z.
        Assert.True(scene.System.Raycast(new Vector3(0f, 5f, 2f), -Vector3.UnitY, 10f, PhysicsLayers.AllLayers, out _) == false);
        Assert.True(scene.System.Raycast(new Vector3(root.Transform.Position.X, 5f, 2f), -Vector3.UnitY, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);

        // Without its rigid body the collider stays where it is, as a static one.
        rb.Enabled = false;
        Assert.Null(sphere.AttachedRigidbody);
        Assert.True(sphere.IsInSimulation);
        // The count stays at one because the static collider takes the place of the body that
        // left.
        Assert.Equal(1, scene.System.BodyCount);
    }
}
