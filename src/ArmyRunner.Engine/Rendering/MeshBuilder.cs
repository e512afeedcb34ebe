using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Low-poly meshes built in code, each centred on its origin (the plane and the disc lie on
/// y = 0 facing up), with one vertex colour. Characters and props are composed from them.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given full size.</summary>
    /// <summary>
    /// One mesh made of several placed meshes (a head with its horns), so a model needs fewer
    /// objects and renderers. Parts without vertex colours come out white.
    /// </summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        int vertexCount = 0;
        int indexCount = 0;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        int v = 0;
        int k = 0;
        foreach (var (mesh, placement) in parts)
        {
            // The meshes' own arrays, not their span views: a span over the vector and colour
            // structs is framework code compiled at start-up, where array reads are precompiled.
            var source = mesh.VertexArray;
            var sourceNormals = mesh.NormalArray;
            var sourceColors = mesh.ColorArray;
            var sourceIndices = mesh.IndexArray;
            for (int i = 0; i < sourceIndices.Length; i++)
            {
                indices[k++] = sourceIndices[i] + v;
            }
            for (int i = 0; i < source.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(source[i], placement);
                var n = Vector3.TransformNormal(sourceNormals[i], placement);
                normals[v + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[v + i] = sourceColors is not null ? sourceColors[i] : Color.White;
            }
            v += source.Length;
        }
        var combined = new Mesh(name);
        combined.SetData(vertices, normals, indices, colors);
        return combined;
    }

    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var b = new Builder(color);
        var h = size * 0.5f;
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.Build(name);
    }

    /// <summary>A flat rectangle on y = 0 facing up, <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null, string name = "Plane")
    {
        var b = new Builder(color);
        b.Face(Vector3.Zero, Vector3.UnitY, new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f));
        return b.Build(name);
    }

    /// <summary>A flat disc on y = 0 facing up whose colour fades from the centre to the rim (blob shadows, markers).</summary>
    public static Mesh Disc(float radius, int segments, Color centerColor, Color rimColor, string name = "Disc")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(centerColor);
        int centre = b.Vertex(Vector3.Zero, Vector3.UnitY, centerColor);
        int first = b.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), Vector3.UnitY, rimColor);
        }
        for (int i = 0; i < segments; i++)
        {
            b.Triangle(centre, first + i, first + ((i + 1) % segments));
        }
        return b.Build(name);
    }

    /// <summary>An upright cylinder with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 10, Color? color = null, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(color);
        float h = height * 0.5f;
        ProfilePoint[] side =
        [
            new(radius, -h, 1f, 0f),
            new(radius, h, 1f, 0f),
        ];
        b.Lathe(side, segments);
        b.Cap(radius, h, segments, up: true);
        b.Cap(radius, -h, segments, up: false);
        return b.Build(name);
    }

    /// <summary>An upright cone, its base at the bottom and its tip at the top.</summary>
    public static Mesh Cone(float radius, float height, int segments = 10, Color? color = null, string name = "Cone")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(color);
        float h = height * 0.5f;
        // The side's normal leans up by the slope of the cone.
        float len = MathF.Sqrt((height * height) + (radius * radius));
        float nr = height / len;
        float ny = radius / len;
        ProfilePoint[] side =
        [
            new(radius, -h, nr, ny),
            new(0f, h, nr, ny),
        ];
        b.Lathe(side, segments);
        b.Cap(radius, -h, segments, up: false);
        return b.Build(name);
    }

    /// <summary>A sphere of few rings and segments.</summary>
    public static Mesh Sphere(float radius, int segments = 10, int rings = 6, Color? color = null, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder(color);
        var profile = new ProfilePoint[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float phi = (-MathF.PI / 2f) + (j * MathF.PI / rings);
            float c = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            profile[j] = new ProfilePoint(c * radius, s * radius, c, s);
        }
        b.Lathe(profile, segments);
        return b.Build(name);
    }

    /// <summary>An upright capsule <paramref name="height"/> tall in all (at least its diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 10, int capRings = 3, Color? color = null, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var b = new Builder(color);
        var profile = new ProfilePoint[(capRings + 1) * 2];
        int k = 0;
        for (int j = 0; j <= capRings; j++)
        {
            float phi = (-MathF.PI / 2f) + (j * (MathF.PI / 2f) / capRings);
            profile[k++] = new ProfilePoint(MathF.Cos(phi) * radius, -half + (MathF.Sin(phi) * radius), MathF.Cos(phi), MathF.Sin(phi));
        }
        for (int j = 0; j <= capRings; j++)
        {
            float phi = j * (MathF.PI / 2f) / capRings;
            profile[k++] = new ProfilePoint(MathF.Cos(phi) * radius, half + (MathF.Sin(phi) * radius), MathF.Cos(phi), MathF.Sin(phi));
        }
        b.Lathe(profile, segments);
        return b.Build(name);
    }

    /// <summary>A point of a lathe profile: distance from the Y axis, height, and the normal's radial and vertical parts.</summary>
    /// <remarks>Profiles are plain arrays (a few points, built with the content): a span over this struct would be framework code compiled at start-up.</remarks>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    private sealed class Builder
    {
        // Plain growable arrays rather than lists: a list over the engine's vector and colour
        // types is framework code that start-up would have to compile, where this is precompiled.
        private Vector3[] positions = new Vector3[64];
        private Vector3[] normals = new Vector3[64];
        private Color[] colors = new Color[64];
        private int[] indices = new int[192];
        private int vertexCount;
        private int indexCount;
        private readonly Color color;

        public Builder(Color? color)
        {
            this.color = color ?? Color.White;
        }

        public int Count => vertexCount;

        public int Vertex(Vector3 position, Vector3 normal) => Vertex(position, normal, color);

        public int Vertex(Vector3 position, Vector3 normal, Color c)
        {
            if (vertexCount == positions.Length)
            {
                positions = Grown(positions, positions.Length * 2);
                normals = Grown(normals, normals.Length * 2);
                colors = Grown(colors, colors.Length * 2);
            }
            positions[vertexCount] = position;
            normals[vertexCount] = Vector3.Normalize(normal);
            colors[vertexCount] = c;
            return vertexCount++;
        }

        private void Index(int i)
        {
            if (indexCount == indices.Length)
            {
                indices = Grown(indices, indices.Length * 2);
            }
            indices[indexCount++] = i;
        }

        private static Vector3[] Grown(Vector3[] items, int length)
        {
            var copy = new Vector3[length];
            Array.Copy(items, copy, Math.Min(items.Length, length));
            return copy;
        }

        private static Color[] Grown(Color[] items, int length)
        {
            var copy = new Color[length];
            Array.Copy(items, copy, Math.Min(items.Length, length));
            return copy;
        }

        private static int[] Grown(int[] items, int length)
        {
            var copy = new int[length];
            Array.Copy(items, copy, Math.Min(items.Length, length));
            return copy;
        }

        /// <summary>
        /// Adds a triangle wound clockwise as seen from the side its vertex normals point to
        /// (the engine's front face); triangles without area are dropped.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) > 0f)
            {
                (b, c) = (c, b);
            }
            Index(a);
            Index(b);
            Index(c);
        }

        /// <summary>A flat rectangle centred on <paramref name="centre"/> spanning ±u and ±v.</summary>
        public void Face(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
        {
            int a = Vertex(centre - u - v, normal);
            int b = Vertex(centre - u + v, normal);
            int c = Vertex(centre + u + v, normal);
            int d = Vertex(centre + u - v, normal);
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Turns a profile around the Y axis; consecutive profile points are joined by bands.</summary>
        public void Lathe(ProfilePoint[] profile, int segments)
        {
            int start = Count;
            foreach (var p in profile)
            {
                for (int i = 0; i < segments; i++)
                {
                    float a = i * MathF.Tau / segments;
                    float cos = MathF.Cos(a);
                    float sin = MathF.Sin(a);
                    var normal = new Vector3(cos * p.NormalRadial, p.NormalY, sin * p.NormalRadial);
                    if (normal.LengthSquared() < 1e-12f)
                    {
                        normal = Vector3.UnitY;
                    }
                    Vertex(new Vector3(cos * p.Radius, p.Y, sin * p.Radius), normal);
                }
            }
            for (int j = 0; j + 1 < profile.Length; j++)
            {
                int lower = start + (j * segments);
                int upper = lower + segments;
                for (int i = 0; i < segments; i++)
                {
                    int next = (i + 1) % segments;
                    Triangle(lower + i, upper + i, upper + next);
                    Triangle(lower + i, upper + next, lower + next);
                }
            }
        }

        /// <summary>A flat round cap at height <paramref name="y"/>, facing up or down.</summary>
        public void Cap(float radius, float y, int segments, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0, y, 0), normal);
            int first = Count;
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
            }
            for (int i = 0; i < segments; i++)
            {
                Triangle(centre, first + i, first + ((i + 1) % segments));
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(Grown(positions, vertexCount), Grown(normals, vertexCount), Grown(indices, indexCount), Grown(colors, vertexCount));
            return mesh;
        }
    }
}
