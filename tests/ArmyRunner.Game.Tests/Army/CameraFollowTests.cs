/*
 * Runs the follow camera and some scene helpers in a headless host and checks where they end up.
 * The first two tests let CamController work frame by frame behind a leader, while the third calls
 * its quaternion smoothing directly, with the velocity kept by the caller between calls. The last
 * two compare camera measurements, a spinner and a midpoint placer with figures worked out by
 * hand. A host step advances 1/60 s, so frame counts here stand for times.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class CameraFollowTests
{
    private static float SignedYaw(Quaternion q)
    {
        // Angles above 180 move to the negative side, so 330 becomes -30 and can be compared with
        // a negative turn.
        float yaw = MathUtil.ToEuler(q).Y;
        return yaw > 180f ? yaw - 360f : yaw;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    [InlineData(90f)]
    public void AfterSetupTheRigStandsOnTheLeaderAndItsAngleShrinksEveryFrameWithoutChangingSign(float turn)
    {
        var host = new HeadlessHost();
        var leader = host.Scene.CreateObject("Leader");
        leader.Transform.Position = new Vector3(4, 0, 12);
        var rig = host.Scene.CreateObject("Rig").AddComponent<CamController>();
        rig.Setup(leader.Transform);
        Assert.Equal(leader.Transform.Position, rig.Transform.Position);
        leader.Transform.Rotation = MathUtil.Euler(0, turn, 0);
        float previous = MathUtil.Angle(rig.Transform.Rotation, leader.Transform.Rotation);
        for (int i = 0; i < 60; i++)
        {
            host.Step(1);
            float angle = MathUtil.Angle(rig.Transform.Rotation, leader.Transform.Rotation);
            // Zero is accepted because a rig that has fully caught up cannot get any closer.
            Assert.True(angle < previous || angle == 0f, $"frame {i}: {angle} after {previous}");
            float yaw = SignedYaw(rig.Transform.Rotation);
            // The yaw has to stay between 0 and the turn, within 0.001 degrees, which rules out
            // overshoot as well as turning the long way round.
            Assert.True(turn > 0 ? yaw >= -1e-3f && yaw <= turn + 1e-3f : yaw <= 1e-3f && yaw >= turn - 1e-3f, $"yaw {yaw}");
            previous = angle;
        }
        Assert.True(previous < 1f);
    }

    [Fact]
    public void TheRigEasesTowardAMovingLeaderAndStaysWhereItIsOnceTheLeaderIsGone()
    {
        var host = new HeadlessHost();
        var leader = host.Scene.CreateObject("Leader");
        var rig = host.Scene.CreateObject("Rig").AddComponent<CamController>();
        rig.Setup(leader.Transform);
        leader.Transform.Position = new Vector3(0, 0, 10);
        host.Step(1);
        float z1 = rig.Transform.Position.Z;
        // Strictly between start and goal after one frame: the rig has moved but has not snapped
        // to the leader.
        Assert.InRange(z1, 0.01f, 9.99f);
        host.Step(5);
        Assert.True(rig.Transform.Position.Z > z1);
        host.Runtime.Destroy(leader);
        var stay = rig.Transform.Position;
        host.Step(5);
        Assert.Equal(stay, rig.Transform.Position);
    }

    [Fact]
    public void TheQuaternionSmoothingEndsOnTheTargetAndReportsNoTurnWhenAligned()
    {
        float velocity = 0f;
        var target = MathUtil.Euler(0, 40, 0);
        var same = CamController.SmoothDampQuaternion(target, target, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
        Assert.Equal(0f, MathUtil.Angle(same, target));
        var current = Quaternion.Identity;
        for (int i = 0; i < 600; i++)
        {
            // 600 steps of 1/60 s make 10 s, fifty times the smoothing time, so only a
            // rounding-sized angle may remain.
            current = CamController.SmoothDampQuaternion(current, target, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
        }
        Assert.True(MathUtil.Angle(current, target) < 0.01f);
    }

    [Fact]
    public void TheFrustumHeightFollowsTheFieldOfView()
    {
        var host = new HeadlessHost();
        var cam = host.Scene.CreateObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0, 2, -10);
        // The plane lies 10 units ahead, so the height is 2 * 10 * tan(30°) = 11.547, and the
        // bounds sit half of that above and below the camera's y of 2.
        Assert.Equal(11.547f, CameraUtils.GetFrustumHeightAtZ(cam, 0f), 3);
        var bounds = CameraUtils.GetCamBounds(cam, 0f);
        Assert.Equal(2f + 5.773503f, bounds.top, 3);
        Assert.Equal(2f - 5.773503f, bounds.bottom, 3);
        float width = CameraUtils.GetFrustumWidthAtZ(cam, 0f);
        Assert.Equal(11.547f * cam.Aspect, width, 3);
        Assert.Equal(-10f, CameraUtils.GetCamZForFrustumWidthAtZ(cam, 0f, width), 3);
    }

    [Fact]
    public void HelpersSpinBillboardAndPlaceBetween()
    {
        var host = new HeadlessHost();
        var spinner = host.Scene.CreateObject("Spinner").AddComponent<Rotator>();
        spinner.rotatingSpeed = new Vector3(0, 60, 0);
        host.Step(30);
        Assert.Equal(30f, spinner.Transform.EulerAngles.Y, 2);
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B");
        a.Transform.Position = new Vector3(0, 0, 2);
        b.Transform.Position = new Vector3(4, 2, 6);
        var between = host.Scene.CreateObject("Mid").AddComponent<PlaceBetween>();
        // With neither end set, placing must leave the object where it is.
        between.Place();
        Assert.Equal(Vector3.Zero, between.Transform.Position);
        between.obj1 = a;
        between.obj2 = b;
        between.Place();
        Assert.Equal(new Vector3(2, 1, 4), between.Transform.Position);
    }
}
