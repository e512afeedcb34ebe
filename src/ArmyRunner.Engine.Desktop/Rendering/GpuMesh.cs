using RlMesh = Raylib_cs.Mesh;

namespace ArmyRunner.Engine.Desktop;

/// <summary>The GPU copy of an engine mesh and the draw groups that use it this frame.</summary>
internal sealed unsafe class GpuMesh
{
    // One group per look: lit/unlit, each opaque on the ground, opaque under it, or transparent.
    public readonly RenderBatch?[] Batches = new RenderBatch?[6];

    public readonly Engine.Mesh Source;

    public RlMesh Mesh;

    public int Version = -1;

    public bool Uploaded;

    /// <summary>The batch whose instance buffers the vertex array's per-instance attributes point at, if any.</summary>
    public RenderBatch? AttachedBatch;

    /// <summary>True when every vertex colour is fully opaque, so an opaque material draws without blending.</summary>
    public bool OpaqueColors;

    public GpuMesh(Engine.Mesh source)
    {
        Source = source;
    }

    public static int BatchSlot(ShaderKind shader, bool transparent, bool underlay = false) => ((int)shader * 3) + (transparent ? 1 : underlay ? 2 : 0);

    /// <summary>Uploads (or re-uploads after a change) the engine mesh's vertices.</summary>
    public void Sync(Engine.Mesh source)
    {
        if (Uploaded && Version == source.Version)
        {
            return;
        }
        Unload();
        var vertices = source.Vertices;
        var normals = source.Normals;
        var colors = source.Colors;
        var indices = source.Indices;
        var mesh = new RlMesh(vertices.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<System.Numerics.Vector3>();
        var n = mesh.NormalsAs<System.Numerics.Vector3>();
        var c = mesh.ColorsAs<Raylib_cs.Color>();
        var t = mesh.TexCoordsAs<System.Numerics.Vector2>();
        for (int i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i];
            n[i] = normals[i];
            c[i] = colors.IsEmpty ? Raylib_cs.Color.White : RaylibConvert.ToBytes(colors[i]);
            t[i] = default;
        }
        bool opaque = true;
        for (int i = 0; i < colors.Length; i++)
        {
            opaque &= colors[i].A >= 0.999f;
        }
        OpaqueColors = opaque;
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        Mesh = mesh;
        Version = source.Version;
        Uploaded = true;
    }

    public void Unload()
    {
        if (Uploaded)
        {
            Raylib_cs.Raylib.UnloadMesh(Mesh);
            Uploaded = false;
        }
        foreach (var batch in Batches)
        {
            batch?.ReleaseInstanceBuffers();
        }
        AttachedBatch = null;
    }
}
