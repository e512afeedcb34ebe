/*
 * Carries one view of the game from the process that captures it to a program that redraws it.
 * Capture fills the camera values, the mesh list and two item lists, and Save writes them out; on
 * the other side Load rebuilds the same object, Upload sends the meshes to the GPU, and Draw can
 * then run every frame. Items refer to meshes by position in the mesh list, so that order must
 * survive saving, loading and uploading. The file has no field names or version, so the reading
 * and writing methods must stay in step.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;
using Raylib_cs;
using EngineColor = ArmyRunner.Engine.Color;
using EngineMesh = ArmyRunner.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace ArmyRunner.Bench;

/// <summary>
/// What the game's picture holds at one moment, as a plain raylib program would draw it: the
/// camera, the colour behind everything, each mesh once, and every object the camera sees (its
/// mesh, pose and tint), opaque ones first, then the blob shadows. The render bench captures it
/// from the game's scene and writes it to a file; the bare program reads the file and draws it
/// every frame with raylib's own calls (one <c>DrawMesh</c> per object, the default shader), so
/// the two sides draw the same geometry from the same eye.
/// </summary>
internal sealed class BareScene
{
    /// <summary>
    /// The first four bytes of a saved file; Load refuses a file that starts with anything else.
    /// </summary>
    private const int FileMark = 0x45524142;

    private readonly List<MeshData> meshes = [];
    private readonly List<Item> opaque = [];
    private readonly List<Item> blended = [];
    /// <summary>
    /// Runs parallel to meshes, one entry at the same index, and stays empty until Upload.
    /// </summary>
    private RlMesh[] uploaded = [];
    private Raylib_cs.Material material;

    private Vector3 eye;
    private Vector3 target;
    private Vector3 up;
    private float fieldOfView;
    private RlColor background;

    /// <summary>Objects drawn opaque.</summary>
    public int OpaqueCount => opaque.Count;

    /// <summary>Objects drawn blended (the blob shadows and any transparent material).</summary>
    public int BlendedCount => blended.Count;

    /// <summary>What the main camera of <paramref name="runtime"/> sees now, judged as the game's renderer judges it.</summary>
    public static BareScene Capture(EngineRuntime runtime)
    {
        var scene = new BareScene();
        var registry = RenderRegistry.Of(runtime);
        var camera = registry.MainCamera ?? throw new InvalidOperationException("the scene has no main camera");
        var t = camera.Transform;
        // The near plane is held above zero and the far plane beyond it, so the frustum always has
        // depth: near 0 and far 0 become 0.001 and 0.011.
        float near = Math.Max(camera.NearClipPlane, 0.001f);
        var frustum = new ViewFrustum(t.Position, t.Forward, t.Right, t.Up, camera.FieldOfView, camera.Aspect, near, Math.Max(camera.FarClipPlane, near + 0.01f));
        scene.eye = RaylibConvert.ToRaylib(t.Position);
        // Raylib's camera takes a point to look at rather than a direction, so this is the point
        // one step ahead of the eye.
        scene.target = RaylibConvert.ToRaylib(t.Position + t.Forward);
        scene.up = RaylibConvert.ToRaylib(t.Up);
        scene.fieldOfView = camera.FieldOfView;
        var settings = registry.Settings;
        // The bare program clears to one flat colour, so a gradient sky is reduced to its horizon
        // colour.
        scene.background = RaylibConvert.ToBytes(settings.SkyGradient ? settings.SkyHorizonColor : camera.BackgroundColor);

        // Compares meshes by identity, so renderers sharing a mesh object share one stored copy.
        var indexOf = new Dictionary<EngineMesh, int>(ReferenceEqualityComparer.Instance);
        // Stays -1 until the first visible shadow; all shadows then share one unit disc, sized by
        // their pose.
        int shadowMesh = -1;
        foreach (var renderer in registry.Renderers)
        {
            var mesh = renderer.Mesh;
            var mat = renderer.SharedMaterial;
            if (mesh is null || mat is null || mesh.VertexCount == 0)
            {
                continue;
            }
            var transform = renderer.Transform;
            var scale = transform.LossyScale;
            var centre = transform.TransformPoint(mesh.BoundsCenter);
            // A mirrored object has a negative scale; without Abs its extents would turn negative
            // and spoil the shadow and visibility sums.
            var extents = mesh.BoundsExtents * Vector3.Abs(scale);
            // Tested before the object's own visibility, because a caster outside the view can
            // still drop a shadow inside it.
            if (renderer.CastShadows && settings.ShadowStrength > 0f && Shadow(centre, extents, settings, frustum) is { } shadow)
            {
                if (shadowMesh < 0)
                {
                    shadowMesh = scene.Add(MeshBuilder.Disc(1f, 16, EngineColor.Black, EngineColor.Clear, "Blob shadow"));
                }
                scene.blended.Add(new Item(shadowMesh, shadow.Pose, RaylibConvert.ToBytes(new EngineColor(1f, 1f, 1f, shadow.Alpha))));
            }
            // The length of the extents is the radius of a sphere around the box, which holds
            // however the object is turned: extents (3, 4, 0) give 5.
            if (!frustum.Sees(centre, extents.Length()))
            {
                continue;
            }
            if (!indexOf.TryGetValue(mesh, out int index))
            {
                index = scene.Add(mesh);
                indexOf.Add(mesh, index);
            }
            var item = new Item(index, RaylibConvert.ModelMatrix(transform.Position, transform.Rotation, scale), RaylibConvert.ToBytes(mat.DrawColor));
            (mat.IsTransparent ? scene.blended : scene.opaque).Add(item);
        }
        return scene;
    }

    // The game's blob under a shadow caster: a dark disc on the ground, fading as the caster rises.
    private static (Matrix4x4 Pose, float Alpha)? Shadow(Vector3 centre, Vector3 extents, RenderSettings settings, in ViewFrustum frustum)
    {
        // Extents of 1 and 0.5 across the ground give a radius of 1.5. The shadow fades out evenly
        // over four radii of height, so a caster whose underside is 3 above the ground gets 1 - 3
        // / 6 = 0.5. One whose centre is below the ground gets none.
        float radius = MathF.Max(extents.X, extents.Z) * 1.5f;
        float height = centre.Y - extents.Y - settings.ShadowGroundHeight;
        float fade = height < -extents.Y ? 0f : Math.Clamp(1f - (MathF.Max(height, 0f) / (radius * 4f)), 0f, 1f);
        // Lifted a little so that the disc does not share a plane with ground at that height,
        // where the two would flicker.
        var foot = new Vector3(centre.X, settings.ShadowGroundHeight + 0.04f, centre.Z);
        // The radius test also covers a flat or empty caster, for which the division above may
        // give no usable number.
        if (radius <= 0f || fade <= 0f || !frustum.Sees(foot, radius))
        {
            return null;
        }
        return (RaylibConvert.ModelMatrix(foot, Quaternion.Identity, new Vector3(radius, 1f, radius)), settings.ShadowStrength * fade);
    }

    /// <summary>
    /// Copies the mesh into arrays of its own and returns its index, which items store. The caller
    /// must remember that index, since a second call with the same mesh stores it again.
    /// </summary>
    private int Add(EngineMesh mesh)
    {
        var colors = new RlColor[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            // White leaves the item's tint unchanged when the two are multiplied, so a mesh
            // without colours shows the plain tint.
            colors[i] = mesh.HasColors ? RaylibConvert.ToBytes(mesh.Colors[i]) : RlColor.White;
        }
        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            // Raylib meshes use 16-bit indices, which reach vertices 0 to 65535.
            indices[i] = (ushort)mesh.Indices[i];
        }
        meshes.Add(new MeshData(mesh.Vertices.ToArray(), mesh.Normals.ToArray(), colors, indices));
        return meshes.Count - 1;
    }

    /// <summary>
    /// Overwrites an existing file. Each list is preceded by its count, and vertex data is
    /// interleaved as position, normal, colour, 28 bytes per vertex. Any change here needs the same
    /// change in Load.
    /// </summary>
    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(FileMark);
        Write(w, eye);
        Write(w, target);
        Write(w, up);
        w.Write(fieldOfView);
        Write(w, background);
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            w.Write(m.Vertices.Length);
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                Write(w, m.Vertices[i]);
                Write(w, m.Normals[i]);
                Write(w, m.Colors[i]);
            }
            w.Write(m.Indices.Length);
            foreach (ushort index in m.Indices)
            {
                w.Write(index);
            }
        }
        WriteItems(w, opaque);
        WriteItems(w, blended);
    }

    /// <summary>
    /// Gives a scene ready for Upload. A file that ends too early throws from the reader.
    /// </summary>
    public static BareScene Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != FileMark)
        {
            throw new InvalidDataException($"{path} holds no captured scene");
        }
        // Initialisers run in the order written, so these lines must keep the order in which Save
        // writes the fields.
        var scene = new BareScene
        {
            eye = ReadVector(r),
            target = ReadVector(r),
            up = ReadVector(r),
            fieldOfView = r.ReadSingle(),
            background = ReadColor(r),
        };
        int meshCount = r.ReadInt32();
        for (int m = 0; m < meshCount; m++)
        {
            int count = r.ReadInt32();
            var vertices = new Vector3[count];
            var normals = new Vector3[count];
            var colors = new RlColor[count];
            for (int i = 0; i < count; i++)
            {
                vertices[i] = ReadVector(r);
                normals[i] = ReadVector(r);
                colors[i] = ReadColor(r);
            }
            var indices = new ushort[r.ReadInt32()];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = r.ReadUInt16();
            }
            scene.meshes.Add(new MeshData(vertices, normals, colors, indices));
        }
        // Items come after the meshes, so their mesh numbers can be checked against the count.
        ReadItems(r, scene.opaque, meshCount);
        ReadItems(r, scene.blended, meshCount);
        return scene;
    }

    /// <summary>Sends every mesh to the GL once (the window must be open).</summary>
    public unsafe void Upload()
    {
        // Needs the arrays filled by Capture or Load, and must run before Draw, which indexes the
        // result.
        uploaded = new RlMesh[meshes.Count];
        for (int m = 0; m < meshes.Count; m++)
        {
            var data = meshes[m];
            // Raylib counts triangles, and each takes three indices.
            var mesh = new RlMesh(data.Vertices.Length, data.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            data.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
            data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
            data.Colors.CopyTo(mesh.ColorsAs<RlColor>());
            // The new memory is not cleared by itself. With zeros, every vertex reads the same
            // spot of the default material's plain white texture, so only colours show.
            mesh.TexCoordsAs<Vector2>().Clear();
            data.Indices.CopyTo(mesh.IndicesAs<ushort>());
            // False asks for static buffers, as the geometry does not change. The call writes the
            // buffer ids into the struct, so the struct is stored only afterwards.
            Raylib.UploadMesh(ref mesh, false);
            uploaded[m] = mesh;
        }
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>One frame, as a plain raylib program draws it.</summary>
    public void Draw()
    {
        var camera = new Camera3D(eye, target, up, fieldOfView, CameraProjection.Perspective);
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(camera);
        DrawItems(opaque);
        // Blended items come after the opaque ones so that they mix with what already stands
        // behind them.
        DrawItems(blended);
        Raylib.EndMode3D();
    }

    private unsafe void DrawItems(List<Item> items)
    {
        foreach (var item in items)
        {
            // Maps is a pointer, so the colour set here is seen by the copy of the material passed
            // to DrawMesh. The one material serves all items, so it must be set again before each
            // draw.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Tint;
            Raylib.DrawMesh(uploaded[item.Mesh], material, item.Pose);
        }
    }

    /// <summary>
    /// Writes the matrix in the order the Matrix4x4 constructor takes its values, which lets
    /// ReadItems pass them straight through.
    /// </summary>
    private static void WriteItems(BinaryWriter w, List<Item> items)
    {
        w.Write(items.Count);
        foreach (var item in items)
        {
            w.Write(item.Mesh);
            var m = item.Pose;
            w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
            w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
            w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
            w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
            Write(w, item.Tint);
        }
    }

    private static void ReadItems(BinaryReader r, List<Item> items, int meshCount)
    {
        int count = r.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            int mesh = r.ReadInt32();
            // The cast to uint catches negative numbers too: -1 becomes 4294967295, which is never
            // below the count. Rejecting it here keeps Draw from indexing outside the uploaded
            // meshes.
            if ((uint)mesh >= (uint)meshCount)
            {
                throw new InvalidDataException($"object {i} names mesh {mesh} of {meshCount}");
            }
            // C# evaluates arguments from left to right, so the sixteen reads follow file order;
            // the tint comes directly after them.
            var m = new Matrix4x4(
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            items.Add(new Item(mesh, m, ReadColor(r)));
        }
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, RlColor c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static RlColor ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    /// <summary>
    /// Vertices, Normals and Colors run parallel, one entry per vertex; Indices holds three per
    /// triangle.
    /// </summary>
    private sealed record MeshData(Vector3[] Vertices, Vector3[] Normals, RlColor[] Colors, ushort[] Indices);

    /// <summary>
    /// Mesh is an index into meshes, and so into uploaded as well.
    /// </summary>
    private readonly record struct Item(int Mesh, Matrix4x4 Pose, RlColor Tint);
}
