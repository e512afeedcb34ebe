/*
 * Checks the camera's projection maths and how the main camera is chosen. The projection tests
 * place a camera through MakeCamera on a 540 by 960 screen whose origin is bottom-left, then
 * compare rays, viewport points and screen points with hand-computed geometry or with each other.
 * The main camera test follows one engine's cameras as they are disabled, enabled and destroyed,
 * then switches between two engines, because Camera.Main depends on which engine is current.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Angles are in degrees, in the order pitch, yaw, roll. Each call makes a separate scene
    /// object, so a test can destroy one camera without touching the others.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = host.Scene.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.Euler(euler);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    private static void Near(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first row is the screen centre and the next two are opposite corners, where an error in
    /// aspect or field of view shows most. The last three add position, pitch and yaw.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> RoundTrips => new()
    {
        // camera x, y, z, pitch, yaw, screen x, screen y, distance
        { 0f, 0f, 0f, 0f, 0f, 270f, 480f, 5f },
        { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 2f },
        { 0f, 0f, 0f, 0f, 0f, 540f, 960f, 50f },
        { 0f, 12f, -10f, 40f, 0f, 100f, 800f, 20f },
        { 5f, 12f, -10f, 40f, 30f, 500f, 30f, 7.5f },
        { -3f, 2f, 8f, 10f, 200f, 333f, 444f, 100f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void AScreenPointsRayProjectsBackOntoThatPoint(float x, float y, float z, float pitch, float yaw, float sx, float sy, float distance)
    {
        var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(x, y, z), new Vector3(pitch, yaw, 0f));

        // Goes from screen to ray to a world point and back to the screen. The returned Z carries
        // the depth that ScreenToWorldPoint needs below to recover the same world point.
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        var world = ray.GetPoint(distance);
        var screen = camera.WorldToScreenPoint(world);

        Near(1f, ray.Direction.Length(), 1e-5f);
        Near(sx, screen.X, 0.01f);
        Near(sy, screen.Y, 0.01f);
        Assert.True(screen.Z > 0f);
        // The ray starts on the near plane.
        Near(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 1e-4f);
        // Back from viewport space to the same world point.
        var back = camera.ScreenToWorldPoint(screen);
        // The allowed error grows with distance, because float error does: 0.001 up to distance 1,
        // but 0.1 at distance 100.
        Assert.True((back - world).Length() < 1e-3f * MathF.Max(1f, distance), $"{back} vs {world}");
    }

    [Fact]
    public void A60DegreeFrustumIs11Point547HighAtDistance10AndTheScreensAspectWide()
    {
        var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        // Half of the 60 degree field of view gives 10 * tan(30°) = 5.7735, so the full height is
        // 11.547. The half width is that times the aspect 0.5625, about 3.248.
        float halfHeight = 10f * MathF.Tan(30f * MathUtil.Deg2Rad);
        float aspect = 540f / 960f;

        Near(11.547f, 2f * halfHeight, 1e-3f);
        Near(aspect, camera.Aspect, 1e-6f);
        // Viewport X and Y run from 0 to 1 across the picture, and Z is the distance along the
        // camera's forward axis in world units.
        Assert.Equal(new Vector3(0.5f, 1f, 10f), Round(camera.WorldToViewportPoint(new Vector3(0f, halfHeight, 10f))));
        Assert.Equal(new Vector3(0.5f, 0f, 10f), Round(camera.WorldToViewportPoint(new Vector3(0f, -halfHeight, 10f))));
        Assert.Equal(new Vector3(1f, 0.5f, 10f), Round(camera.WorldToViewportPoint(new Vector3(halfHeight * aspect, 0f, 10f))));
        Assert.Equal(new Vector3(0f, 0.5f, 10f), Round(camera.WorldToViewportPoint(new Vector3(-halfHeight * aspect, 0f, 10f))));
        Assert.Equal(new Vector3(540f, 960f, 10f), Round(camera.WorldToScreenPoint(new Vector3(halfHeight * aspect, halfHeight, 10f))));
    }

    /// <summary>
    /// Rounding to three decimals lets the tests compare whole vectors exactly despite float noise.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void PointsBehindTheCameraHaveNoPositiveDepth()
    {
        var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0f, 5f, 0f), new Vector3(0f, 90f, 0f));

        // A yaw of 90 degrees turns the camera toward +X, so the point at x = -3 lies 3 units
        // behind it and the one at x = 3 lies 3 units in front.
        Assert.True(camera.WorldToViewportPoint(new Vector3(-3f, 5f, 0f)).Z < 0f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 5f, 0f)).Z <= 0f);
        Assert.Equal(3f, camera.WorldToViewportPoint(new Vector3(3f, 5f, 0f)).Z, 4);
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]      // centre: the point the camera looks at
    [InlineData(270f, 0f, 0f, -1f)]       // bottom edge: nearer ground (origin is bottom-left)
    [InlineData(270f, 960f, 0f, 1f)]      // top edge: farther ground
    [InlineData(540f, 480f, 1f, 0f)]      // right edge: +X, the picture is not mirrored
    [InlineData(0f, 480f, -1f, 0f)]
    public void ScreenRaysOfATiltedCameraMeetTheGroundWhereExpected(float sx, float sy, float signX, float signZ)
    {
        var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));

        // The Z of 123 must have no influence: a ray needs only the screen X and Y.
        var ray = camera.ScreenPointToRay(new Vector3(sx, sy, 123f));
        Assert.True(ray.Direction.Y < 0f);
        // Solves origin.Y + t * direction.Y = 0 for t, which needs the downward direction asserted
        // above. From 10 up and 10 back at 45 degrees, the centre ray lands on the world origin;
        // the top edge still points 15 degrees down, so it hits the ground too.
        var hit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);

        Near(0f, hit.Y, 1e-4f);
        Assert.Equal(signX, Sign(hit.X));
        Assert.Equal(signZ, Sign(hit.Z));
    }

    /// <summary>
    /// Values within 0.001 of zero count as zero, otherwise float noise would give the centre ray a
    /// sign.
    /// </summary>
    private static float Sign(float v) => MathF.Abs(v) < 1e-3f ? 0f : MathF.Sign(v);

    [Fact]
    public void AspectFollowsTheScreenUnlessSet()
    {
        var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        host.Runtime.Input.ScreenSize = new Vector2(1000f, 500f);
        Near(2f, camera.Aspect, 1e-6f);
        // An assigned aspect wins over the screen, so the resize below leaves it at 1.5 until
        // ResetAspect returns to 540 / 960 = 0.5625.
        camera.Aspect = 1.5f;
        host.Runtime.Input.ScreenSize = new Vector2(540f, 960f);
        Near(1.5f, camera.Aspect, 1e-6f);
        camera.ResetAspect();
        Near(0.5625f, camera.Aspect, 1e-6f);
    }

    [Fact]
    public void MainIsTheFirstLiveCameraMarkedMainOfTheCurrentEngine()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.Main);

        var off = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        off.IsMain = false;
        var first = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);

        // Disabling takes the camera out of the order, and enabling it again puts it behind the
        // others. First therefore does not regain its place until second is destroyed.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        Assert.Same(second, Camera.Main);

        host.Runtime.Destroy(second.SceneObject);
        Assert.Same(first, Camera.Main);

        // Another engine has its own cameras.
        var other = new HeadlessHost();
        // Creating a host makes its engine the current one, so Camera.Main is null here although
        // the first engine still has a live camera.
        Assert.Null(Camera.Main);
        host.Runtime.MakeCurrent();
        Assert.Same(first, Camera.Main);
        Assert.Null(RenderRegistry.Of(other.Runtime).MainCamera);
    }
}
