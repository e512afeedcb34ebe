using System.Numerics;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class ViewFrustumTests
{
    // A portrait camera at the origin looking along +Z: 60° high, 9:16, clipping at 0.3 and 100.
    private static readonly ViewFrustum Ahead = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 9f / 16f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]       // behind the eye
    [InlineData(0f, 0f, -0.5f, 1f, true)]      // behind, but reaching past the near plane
    [InlineData(0f, 0f, 150f, 1f, false)]      // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]     // across the far plane
    [InlineData(5f, 0f, 10f, 0.5f, false)]     // right of the picture (its half-width is 3.25 there)
    [InlineData(-5f, 0f, 10f, 0.5f, false)]    // left of it
    [InlineData(5f, 0f, 10f, 2f, true)]        // right, but big enough to cross the side
    [InlineData(0f, 8f, 10f, 0.5f, false)]     // above (half-height 5.77)
    [InlineData(0f, -8f, 10f, 0.5f, false)]    // below
    [InlineData(0f, 5.9f, 10f, 0f, true)]      // just past the top edge, within the shake margin
    [InlineData(30f, 40f, 60f, 3f, false)]     // out past a corner
    public void SeesWhatTheCameraCouldDraw(float x, float y, float z, float radius, bool seen)
        => Assert.Equal(seen, Ahead.Sees(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(3f, 0f, 4f, true)]
    [InlineData(0f, 20f, 0f, false)]           // above a camera that looks down
    [InlineData(30f, 0f, 0f, false)]
    public void ATurnedCameraSeesAlongItsOwnAxes(float x, float y, float z, bool seen)
    {
        // Looking straight down from 10 units up, the top of the picture towards +Z.
        var down = new ViewFrustum(new Vector3(0f, 10f, 0f), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 60f, 9f / 16f, 0.3f, 100f);
        Assert.Equal(seen, down.Sees(new Vector3(x, y, z), 0.5f));
    }

    [Fact]
    public void EveryPointTheEngineCameraPutsInThePictureIsSeen()
    {
        // The renderer's volume must never drop what the game's own camera projects on screen.
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Camera");
        obj.Transform.Position = new Vector3(2f, 12f, -9f);
        obj.Transform.Rotation = MathUtil.Euler(new Vector3(38f, 15f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.Aspect = 9f / 16f;
        var t = camera.Transform;
        var frustum = new ViewFrustum(t.Position, t.Forward, t.Right, t.Up, camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        var random = new Random(7);
        int inside = 0;
        int outside = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector3((random.NextSingle() * 120f) - 60f, (random.NextSingle() * 40f) - 20f, (random.NextSingle() * 120f) - 40f);
            var v = camera.WorldToViewportPoint(p);
            bool onScreen = v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z >= camera.NearClipPlane && v.Z <= camera.FarClipPlane;
            if (onScreen)
            {
                inside++;
                Assert.True(frustum.Sees(p, 0f), $"{p} shows at {v} but was thrown away");
            }
            else if (v.Z > camera.NearClipPlane && (MathF.Abs(v.X - 0.5f) > 0.8f || MathF.Abs(v.Y - 0.5f) > 0.8f))
            {
                // Well away from the picture (more than the margin past an edge): thrown away.
                outside++;
                Assert.False(frustum.Sees(p, 0f), $"{p} shows at {v}, far off screen, but was kept");
            }
        }
        Assert.True(inside > 100 && outside > 100, $"the sample missed a side: {inside} inside, {outside} far outside");
    }
}
