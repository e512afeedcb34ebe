using System.Numerics;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class DrawOrderTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 0f)]         // a unit box on the origin
    [InlineData(0f, 37f, 0f, 150f, 1f, 40f, -0.45f)] // a land piece, turned with its section
    [InlineData(30f, 0f, 0f, 2f, 1f, 3f, 0f)]        // tipped forward: a far corner rises
    [InlineData(45f, 20f, 60f, 1f, 2f, 0.5f, 1f)]     // turned every way
    public void TheTopIsTheHighestCornerOfTheDrawnBox(float pitch, float yaw, float roll, float sx, float sy, float sz, float y)
    {
        var rotation = MathUtil.Euler(pitch, yaw, roll);
        var scale = new Vector3(sx, sy, sz);
        var position = new Vector3(3f, y, -7f);
        var centre = new Vector3(0.1f, -0.2f, 0.3f);
        var extents = new Vector3(0.5f, 0.5f, 0.5f);
        var model = RaylibConvert.ModelMatrix(position, rotation, scale);

        // The engine's own placement of the box's eight corners.
        float highest = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + (extents * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f));
            var world = position + Vector3.Transform(corner * scale, rotation);
            highest = MathF.Max(highest, world.Y);
        }

        Assert.Equal(highest, DrawOrder.Top(model, centre, extents), 4);
    }

    [Fact]
    public void OnlyWhatLiesWhollyUnderTheGroundIsAnUnderlay()
    {
        Assert.True(DrawOrder.IsUnderlay(-0.45f, 0f));   // the land beside a raised track
        Assert.True(DrawOrder.IsUnderlay(-0.004f, 0f));  // a joint plate just under the track's top
        Assert.False(DrawOrder.IsUnderlay(0f, 0f));      // the track itself: its top is the ground
        Assert.False(DrawOrder.IsUnderlay(0.007f, 0f));  // a plate on the path
        Assert.False(DrawOrder.IsUnderlay(-0.45f, -1f)); // the same land over a lower ground
    }

    private static RenderBatch Batch(string name, float radius, float top)
    {
        var batch = new RenderBatch(new GpuMesh(new Mesh(name)), ShaderKind.Lit, transparent: false);
        batch.Add(Matrix4x4.Identity, Vector4.One, 0, radius, top);
        return batch;
    }

    [Fact]
    public void FiguresGoBeforeTheGroundAndWhatLiesUnderItGoesLastHighestFirst()
    {
        var ground = Batch("UnitBox", 90f, 0.07f);
        var figure = Batch("Figure", 1f, 1.8f);
        var tree = Batch("Tree", 3f, 3.5f);
        var rock = Batch("Rock", 3f, 0.2f);
        var land = Batch("Land", 120f, -0.45f);
        var joint = Batch("Joint", 8f, -0.004f);
        var onGround = new List<RenderBatch> { ground, tree, figure, rock };
        var underlays = new List<RenderBatch> { land, joint };

        DrawOrder.Sort(onGround, underlays);

        // Equal sizes keep the order they came in (a stable sort: the same work every frame).
        Assert.Equal(["Figure", "Tree", "Rock", "UnitBox"], onGround.Select(b => b.Owner.Source.name));
        Assert.Equal(["Joint", "Land"], underlays.Select(b => b.Owner.Source.name));
    }

    [Fact]
    public void ABatchRemembersItsHighestInstance()
    {
        var batch = Batch("Land", 10f, -0.9f);
        batch.Add(Matrix4x4.Identity, Vector4.One, 0, 5f, -0.45f);
        batch.Add(Matrix4x4.Identity, Vector4.One, 0, 20f, -0.7f);
        Assert.Equal(-0.45f, batch.HighestTop);
        Assert.Equal(20f, batch.LargestRadius);
        batch.Count = 0;
        batch.Add(Matrix4x4.Identity, Vector4.One, 0, 1f, -2f);
        Assert.Equal(-2f, batch.HighestTop);
    }
}
