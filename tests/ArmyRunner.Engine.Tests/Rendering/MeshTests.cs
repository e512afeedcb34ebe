/*
 * Checks the geometry that MeshBuilder produces and the validation in Mesh.SetData. Shapes
 * supplies names and Build turns each into a mesh, so the same properties are tested over the
 * basic shapes: unit normals, valid indices, winding, closed surfaces and centred bounds. The last
 * two tests build from raw arrays and from combined parts instead, checking that bad input leaves
 * a mesh untouched and that combining shifts indices and transforms vertices.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name needs a case in Build, which throws for an unknown one. A new open shape must also
    /// be added to IsClosed, or the edge test will fail on its border.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "disc", "cylinder", "cone", "sphere", "capsule", "fine sphere" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f), Color.Gray),
        "plane" => MeshBuilder.Plane(4f, 6f),
        "disc" => MeshBuilder.Disc(1.5f, 12, Color.Black, Color.Clear),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "cone" => MeshBuilder.Cone(0.5f, 2f, 8),
        "sphere" => MeshBuilder.Sphere(1f, 8, 6),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 8, 3),
        // Hundreds of vertices: the builder's buffers grow several times on the way.
        "fine sphere" => MeshBuilder.Sphere(1f, 32, 20),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// The plane and the disc are single sheets, so their border edges belong to one triangle only.
    /// </summary>
    private static bool IsClosed(string shape) => shape is not ("plane" or "disc");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BuiltMeshesHaveUnitNormalsInRangeIndicesAndFrontFacesWoundClockwise(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;

        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, idx.Length % 3);
        Assert.Equal(v.Length, mesh.Colors.Length);
        foreach (var normal in n)
        {
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
        }
        foreach (int i in idx)
        {
            Assert.InRange(i, 0, v.Length - 1);
        }
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var face = Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a);
            // Corner normals differ across a triangle on curved shapes, so their sum serves as the
            // outward direction.
            var outward = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            // Checked before the winding, because a triangle without area gives a dot product of 0
            // and would be reported as wrongly wound.
            Assert.True(face.LengthSquared() > 0f, $"{shape}: triangle {t / 3} has no area");
            // Clockwise seen from the side the normals point to (the engine's left-handed front face).
            Assert.True(Vector3.Dot(face, outward) < 0f, $"{shape}: triangle {t / 3} is wound the wrong way");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedMeshesHaveEveryEdgeSharedByTwoOppositelyWoundTriangles(string shape)
    {
        if (!IsClosed(shape))
        {
            return;
        }
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Vertices are split where normals differ, so edges are matched by position.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The key is a directed edge, and the modulo closes the triangle: k = 2 runs from
                // the third corner back to the first.
                var key = (Snap(v[idx[t + k]]), Snap(v[idx[t + ((k + 1) % 3)]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            // Neighbours with matching winding cross their common edge in opposite directions, so
            // each direction occurs once. A count of 2 means a flipped or duplicated triangle, and
            // a missing opposite means a hole.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: edge {from} -> {to} has no opposite");
        }
    }

    /// <summary>
    /// Positions computed along different paths may differ in the last digits; rounding to four
    /// decimals joins them. Adding 0f turns -0 into +0, so both zeros give one key.
    /// </summary>
    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);

    /// <summary>
    /// Extents are half sizes: the 1 by 2 by 3 box gives 0.5, 1, 1.5. The capsule's height of 2
    /// includes its round ends, so its Y extent is 1, not 1.5.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 1f, 1.5f)]
    [InlineData("plane", 2f, 0f, 3f)]
    [InlineData("cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("cone", 0.5f, 1f, 0.5f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.5f, 1f, 0.5f)]
    public void MeshesAreCentredWithTheRequestedSize(string shape, float ex, float ey, float ez)
    {
        var mesh = Build(shape);

        Assert.True(mesh.BoundsCenter.Length() < 1e-4f, $"{shape} centre {mesh.BoundsCenter}");
        Assert.Equal(ex, mesh.BoundsExtents.X, 3);
        Assert.Equal(ey, mesh.BoundsExtents.Y, 3);
        Assert.Equal(ez, mesh.BoundsExtents.Z, 3);
    }

    [Fact]
    public void SetDataRejectsInconsistentGeometryAndBumpsTheVersion()
    {
        var mesh = new Mesh("M");
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        Vector3[] ups = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];

        // In order: too few normals, an index past the end, a negative index, an index count that
        // is no multiple of three, too few colours, and too many vertices. The last passes no
        // indices, so only the vertex count can be at fault.
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, [Vector3.UnitY], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, ups, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, ups, [0, 1, -1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, ups, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, ups, [0, 1, 2], [Color.White]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[Mesh.MaxVertices + 1], new Vector3[Mesh.MaxVertices + 1], []));
        // Rejected data must leave the mesh as it was, so neither version nor vertices have
        // changed after six failures.
        Assert.Equal(0, mesh.Version);
        Assert.Equal(0, mesh.VertexCount);

        mesh.SetData(three, ups, [0, 2, 1]);
        Assert.Equal(1, mesh.Version);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.False(mesh.HasColors);
    }

    [Fact]
    public void CombinedMeshPlacesEachPartAndKeepsItsTriangles()
    {
        var box = MeshBuilder.Box(Vector3.One, new Color(1f, 0f, 0f));
        var cone = MeshBuilder.Cone(0.5f, 1f, 6);
        // System.Numerics multiplies row vectors, so the left matrix applies first: the cone is
        // turned about its own centre and then raised by 2. The other order would swing it around
        // the world origin.
        var placed = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 0f, 90f)) * Matrix4x4.CreateTranslation(0f, 2f, 0f);
        var combined = MeshBuilder.Combine("Both", (box, Matrix4x4.Identity), (cone, placed));
        Assert.Equal(box.VertexCount + cone.VertexCount, combined.VertexCount);
        Assert.Equal(box.TriangleCount + cone.TriangleCount, combined.TriangleCount);
        // Parts are appended in argument order: vertex 0 comes from the box, and the cone's first
        // vertex sits at box.VertexCount.
        Assert.Equal(new Color(1f, 0f, 0f), combined.Colors[0]);
        var expected = Vector3.Transform(cone.Vertices[0], placed);
        Assert.True(Vector3.Distance(expected, combined.Vertices[box.VertexCount]) < 1e-5f);
        // The cone's indices have to be shifted by the box's vertex count. This loop catches a
        // shift that runs past the end.
        foreach (int index in combined.Indices)
        {
            Assert.InRange(index, 0, combined.VertexCount - 1);
        }
        foreach (var n in combined.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }
    }
}
