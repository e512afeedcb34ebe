using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// A driven body is held at its drive velocity by the physics layer at every step, with no
/// per-step callback: it travels at that speed, keeps its last velocity once the drive stops,
/// is put back on the ground plane when asked, ignores the drive while kinematic, and refuses a
/// drive that is not finite or too fast (with one error, keeping the last drive).
/// </summary>
public class RigidbodyDriveTests
{
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, -4f)]
    [InlineData(0f, 0f)]
    public void ADrivenBodyTravelsAtItsDriveVelocity(float vx, float vz)
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("walker", Vector3.Zero);
        rb.DriveVelocity(new Vector3(vx, 0f, vz));
        scene.Host.Step(60);
        var p = rb.Transform.Position;
        Assert.Equal(vx, p.X, 1);
        Assert.Equal(vz, p.Z, 1);
        Assert.True(rb.IsDriven);
    }

    // The walks before and after each step keep what they need of a body's settings; a setting
    // changed while the body is live must reach them at once.
    [Theory]
    [InlineData(true, false, 3f)]
    [InlineData(false, true, 0f)]
    public void KinematicSwitchedWhileLiveTakesEffectAtTheNextStep(bool kinematicFirst, bool kinematicThen, float expectedTravel)
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("walker", Vector3.Zero, kinematic: kinematicFirst);
        rb.DriveVelocity(new Vector3(3f, 0f, 0f));
        scene.Host.Step(10);
        rb.IsKinematic = kinematicThen;
        float before = rb.Transform.Position.X;
        scene.Host.Step(60);
        Assert.Equal(expectedTravel, rb.Transform.Position.X - before, 1);
    }

    [Fact]
    public void RotationFreedWhileLiveIsWrittenBackToTheTransform()
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("spinner", Vector3.Zero);
        scene.Host.Step(5);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        rb.FreezeRotation = false;
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        scene.Host.Step(30);
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity)) < 0.99f, $"rotation {rb.Transform.Rotation}");
    }

    [Fact]
    public void AfterStopDrivingTheBodyKeepsTheVelocityItIsGiven()
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("walker", Vector3.Zero);
        rb.DriveVelocity(new Vector3(2f, 0f, 0f));
        scene.Host.Step(10);
        rb.StopDriving();
        rb.Velocity = new Vector3(0f, 0f, 5f);
        scene.Host.Step(10);
        Assert.False(rb.IsDriven);
        // Only the library's slight damping acts on it: the drive no longer does.
        Assert.InRange(rb.Velocity.Z, 4.5f, 5f);
        Assert.Equal(0f, rb.Velocity.X, 2);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void OnTheGroundPlaneABodyMovedOffItIsPutBack(bool onGroundPlane, float expectedY)
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("walker", Vector3.Zero);
        rb.FreezePositionY = true;
        rb.DriveVelocity(new Vector3(1f, 0f, 0f), onGroundPlane);
        scene.Host.Step();
        rb.Transform.Position = new Vector3(rb.Transform.Position.X, 0.5f, 0f);
        scene.Host.Step(3);
        Assert.Equal(expectedY, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void AKinematicBodyIsNotDriven()
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("post", Vector3.Zero, kinematic: true);
        rb.DriveVelocity(new Vector3(4f, 0f, 0f));
        scene.Host.Step(30);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e9f)]
    public void ABadDriveIsRefusedAndTheLastOneKept(float bad)
    {
        var scene = new PhysicsTestScene();
        var rb = scene.Body("walker", Vector3.Zero);
        rb.DriveVelocity(new Vector3(1f, 0f, 0f));
        rb.DriveVelocity(new Vector3(bad, 0f, 0f));
        scene.Host.Step(60);
        Assert.Equal(1f, rb.Transform.Position.X, 1);
        Assert.Single(scene.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
