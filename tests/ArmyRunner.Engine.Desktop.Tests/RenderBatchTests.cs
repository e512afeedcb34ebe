using System.Numerics;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class RenderBatchTests
{
    private static RenderBatch NewBatch() => new(new GpuMesh(new Mesh("Box")), ShaderKind.Lit, transparent: false);

    // Each instance carries its radius as its x position and an id as its colour, so a sort that
    // moved one array without the others shows.
    [Theory]
    [InlineData(new[] { 80f, 12f, 14f, 1.5f, 12f })]          // land, path, ground, joint, curb
    [InlineData(new[] { 3f, 2f, 1f })]                         // reversed
    [InlineData(new[] { 1f, 2f, 3f })]                         // already in order
    [InlineData(new[] { 5f, 5f, 5f, 5f })]                     // all alike: the crowd's case
    [InlineData(new[] { 7f })]
    public void SortsSmallestFirstKeepingEachInstanceWhole(float[] radii)
    {
        var batch = NewBatch();
        for (int i = 0; i < radii.Length; i++)
        {
            batch.Add(Matrix4x4.CreateTranslation(radii[i], i, 0f), new Vector4(i, 0f, 0f, 1f), 0, radii[i]);
        }

        batch.SortSmallestFirst();

        Assert.Equal(radii.Length, batch.Count);
        var expected = Enumerable.Range(0, radii.Length).OrderBy(i => radii[i]).ToArray(); // stable
        for (int k = 0; k < radii.Length; k++)
        {
            int id = expected[k];
            Assert.Equal(radii[id], batch.Radii[k]);
            Assert.Equal(radii[id], batch.Transforms[k].M41);
            Assert.Equal(id, batch.Transforms[k].M42);
            Assert.Equal(id, batch.Colors[k].X);
        }
    }

    [Fact]
    public void KeepsTheRadiiOfInstancesAddedPastTheFirstBuffers()
    {
        var batch = NewBatch();
        for (int i = 0; i < 40; i++)
        {
            batch.Add(Matrix4x4.Identity, Vector4.One, 0, 40 - i);
        }

        batch.SortSmallestFirst();

        Assert.Equal(40f, batch.LargestRadius);
        for (int k = 0; k < 40; k++)
        {
            Assert.Equal(k + 1, batch.Radii[k]);
        }
    }
}
