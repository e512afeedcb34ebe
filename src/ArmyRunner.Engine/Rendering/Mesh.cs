using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Triangle geometry built in code: positions, normals, optional vertex colours and indices.
/// A mesh is shared by every renderer that draws it (instantiating a template never copies
/// it), which is what lets the window host draw all users of one mesh in a single call.
/// Triangles are wound clockwise when seen from their front side.
/// </summary>
public sealed class Mesh : DefinitionAsset
{
    /// <summary>Most vertices a mesh may have (the GPU index format is 16 bits).</summary>
    public const int MaxVertices = 65535;

    // Shared empty geometry for a mesh not yet given any: an empty collection literal over the
    // vector struct calls framework code that start-up would compile for it.
#pragma warning disable CA1825 // Array.Empty<T> over a vector struct is the framework code this avoids
    private static readonly Vector3[] NoVectors = new Vector3[0];
#pragma warning restore CA1825

    private Vector3[] vertices = NoVectors;
    private Vector3[] normals = NoVectors;
    private Color[]? colors;
    private int[] indices = [];

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    public ReadOnlySpan<Vector3> Vertices => vertices;

    // The arrays themselves, for the engine's own builders (see MeshBuilder.Combine).
    internal Vector3[] VertexArray => vertices;

    internal Vector3[] NormalArray => normals;

    internal Color[]? ColorArray => colors;

    internal int[] IndexArray => indices;

    public ReadOnlySpan<Vector3> Normals => normals;

    /// <summary>Per-vertex colours, or empty when the mesh has none (white is drawn).</summary>
    public ReadOnlySpan<Color> Colors => colors;

    public bool HasColors => colors is not null;

    public ReadOnlySpan<int> Indices => indices;

    public int VertexCount => vertices.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Centre of the axis-aligned box around the vertices, in the mesh's own space.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Half size of the axis-aligned box around the vertices.</summary>
    public Vector3 BoundsExtents { get; private set; }

    /// <summary>Bumped each time the geometry changes, so a GPU copy knows it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the drawing backend keeps for this mesh (its GPU buffers); engine code leaves it alone.</summary>
    public object? BackendData { get; set; }

    /// <summary>Replaces the geometry. The arrays are kept, not copied: do not change them afterwards.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        }
        if (colors is not null && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        }
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices, at most {MaxVertices} are drawable.", nameof(vertices));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {index} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }
        this.vertices = vertices;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsExtents = Vector3.Zero;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsCenter = (min + max) * 0.5f;
        BoundsExtents = (max - min) * 0.5f;
    }

    public override string ToString() => $"Mesh '{name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
