using System.Numerics;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class SkyVisibilityTests
{
    private const float Fov = 60f;
    private const float Aspect = 9f / 16f;

    private static bool CanShow(float pitch, float yaw, float roll, float height, float far, float shiftY)
    {
        var q = MathUtil.Euler(pitch, yaw, roll);
        return SkyVisibility.CanShow(
            Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q),
            height, far, Fov, Aspect, new Vector2(0f, shiftY));
    }

    [Theory]
    [InlineData(47f, 0f, 0f, 14f, 1000f, 0f, false)]    // the game's camera in play: the top of the picture meets the track
    [InlineData(47f, 35f, 0f, 14f, 1000f, 0f, false)]   // the same over a turned section
    [InlineData(90f, 0f, 0f, 14f, 1000f, 0f, false)]    // straight down
    [InlineData(33f, 0f, 0f, 14f, 1000f, 0f, false)]    // the top edge a few degrees under the horizon
    [InlineData(33f, 0f, 0f, 14f, 1000f, -0.1f, true)]  // a shake moving the picture down brings the sky in at the top
    [InlineData(10f, 0f, 0f, 14f, 1000f, 0f, true)]     // the horizon across the picture
    [InlineData(-20f, 0f, 0f, 14f, 1000f, 0f, true)]    // looking up
    [InlineData(47f, 0f, 0f, 14f, 20f, 0f, true)]       // a near far plane clips the ground: the sky shows past it
    [InlineData(0f, 0f, 90f, 14f, 1000f, 0f, true)]     // on its side, the horizon runs down the picture
    [InlineData(10f, 0f, 180f, 14f, 1000f, 0f, true)]   // upside down, the horizon across the picture
    [InlineData(60f, 0f, 180f, 14f, 1000f, 0f, false)]  // upside down, looking down
    [InlineData(47f, 0f, 0f, -1f, 1000f, 0f, true)]     // under the ground: keep the sky
    public void TellsWhetherAnyPixelSeesPastTheGround(float pitch, float yaw, float roll, float height, float far, float shiftY, bool expected)
        => Assert.Equal(expected, CanShow(pitch, yaw, roll, height, far, shiftY));

    // Whether the engine camera's own ray through a viewport point meets no ground before the far plane.
    private static bool RaySeesSky(Camera camera, Vector2 viewport, float ground)
    {
        var ray = camera.ViewportPointToRay(viewport);
        if (ray.Direction.Y >= 0f)
        {
            return true;
        }
        float distance = (ground - ray.Origin.Y) / ray.Direction.Y;
        var hit = ray.GetPoint(distance);
        return Vector3.Dot(hit - camera.Transform.Position, camera.Transform.Forward) > camera.FarClipPlane;
    }

    [Fact]
    public void NeverLeavesOutSkyTheCameraCanSeeAndKeepsItOnlyNearWhereItCould()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Camera");
        var camera = obj.AddComponent<Camera>();
        camera.Aspect = Aspect;
        camera.FieldOfView = Fov;
        var random = new Random(11);
        int shown = 0;
        int hidden = 0;
        for (int i = 0; i < 600; i++)
        {
            float height = 1f + (random.NextSingle() * 30f);
            obj.Transform.Position = new Vector3(random.NextSingle() * 50f, height, random.NextSingle() * 50f);
            obj.Transform.Rotation = MathUtil.Euler((random.NextSingle() * 120f) - 30f, random.NextSingle() * 360f, (random.NextSingle() * 40f) - 20f);
            camera.FarClipPlane = random.Next(2) == 0 ? 1000f : 40f + (random.NextSingle() * 200f);
            var t = camera.Transform;
            bool canShow = SkyVisibility.CanShow(t.Forward, t.Right, t.Up, height, camera.FarClipPlane, Fov, Aspect, Vector2.Zero);
            bool onScreen = false;
            bool nearScreen = false;
            for (int gy = 0; gy <= 40; gy++)
            {
                for (int gx = 0; gx <= 40; gx++)
                {
                    var v = new Vector2(gx / 40f, gy / 40f);
                    onScreen |= RaySeesSky(camera, v, 0f);
                    // The same grid over a picture grown by 3 % each way: the test's own margin is 2 %.
                    nearScreen |= RaySeesSky(camera, ((v - new Vector2(0.5f)) * 1.03f) + new Vector2(0.5f), 0f);
                }
            }
            if (onScreen)
            {
                Assert.True(canShow, $"camera {i}: sky on screen but left out");
            }
            if (canShow)
            {
                Assert.True(nearScreen, $"camera {i}: sky kept where none can show");
            }
            (canShow ? ref shown : ref hidden)++;
        }
        // Both answers came up often enough for the check to mean something.
        Assert.True(shown > 100 && hidden > 100, $"{shown} with sky, {hidden} without");
    }
}
