using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Instances of one mesh with one look gathered for this frame: their matrices (raylib
/// layout) and colours, and the GPU buffers they go to for an instanced draw (attributes
/// read once per instance). Owned by its mesh's GPU copy; reused frame after frame.
/// </summary>
internal sealed unsafe class RenderBatch
{
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public Vector4[] Colors = new Vector4[16];
    public float[] Radii = new float[16];
    public int Count;
    public int SortingOrder;

    /// <summary>The bounding radius of this frame's largest instance: opaque batches are drawn smallest first.</summary>
    public float LargestRadius;

    /// <summary>The highest point of this frame's instances (world height): underlays are drawn highest first.</summary>
    public float HighestTop;
    public readonly GpuMesh Owner;
    public readonly ShaderKind Shader;
    public readonly bool Transparent;

    /// <summary>Opaque instances that lie wholly under the ground, drawn after everything on it (see <see cref="DrawOrder"/>).</summary>
    public readonly bool Underlay;
    private uint transformBuffer;
    private uint colorBuffer;
    private int instanceCapacity;

    public RenderBatch(GpuMesh owner, ShaderKind shader, bool transparent, bool underlay = false)
    {
        Owner = owner;
        Shader = shader;
        Transparent = transparent;
        Underlay = underlay;
    }

    public void Add(in Matrix4x4 transform, Vector4 color, int sortingOrder, float radius = 0f, float top = 0f)
    {
        if (Count == Transforms.Length)
        {
            Array.Resize(ref Transforms, Count * 2);
            Array.Resize(ref Colors, Count * 2);
            Array.Resize(ref Radii, Count * 2);
        }
        if (Count == 0 || sortingOrder > SortingOrder)
        {
            SortingOrder = sortingOrder;
        }
        if (Count == 0 || radius > LargestRadius)
        {
            LargestRadius = radius;
        }
        if (Count == 0 || top > HighestTop)
        {
            HighestTop = top;
        }
        Transforms[Count] = transform;
        Colors[Count] = color;
        Radii[Count] = radius;
        Count++;
    }

    /// <summary>
    /// Orders this frame's instances by bounding radius, smallest first (a stable insertion
    /// sort: scenery comes in the same order every frame, so the work is the same each time).
    /// An instanced draw fills its instances in order, so a path or a curb drawn before the
    /// ground it lies on hides that ground from shading instead of being shaded over it.
    /// </summary>
    public void SortSmallestFirst()
    {
        for (int i = 1; i < Count; i++)
        {
            float radius = Radii[i];
            if (Radii[i - 1] <= radius)
            {
                continue;
            }
            var transform = Transforms[i];
            var color = Colors[i];
            int j = i - 1;
            while (j >= 0 && Radii[j] > radius)
            {
                Radii[j + 1] = Radii[j];
                Transforms[j + 1] = Transforms[j];
                Colors[j + 1] = Colors[j];
                j--;
            }
            Radii[j + 1] = radius;
            Transforms[j + 1] = transform;
            Colors[j + 1] = color;
        }
    }

    /// <summary>
    /// Sends this frame's matrices and colours to the batch's own GPU buffers (made, or made
    /// larger, when the batch outgrows them) and points the mesh's per-instance attributes at
    /// them unless they already point there: the buffers outlive the frame, so an instanced draw
    /// allocates, copies and frees nothing of its own.
    /// </summary>
    public void UploadInstances()
    {
        bool grown = false;
        if (transformBuffer == 0 || Count > instanceCapacity)
        {
            ReleaseInstanceBuffers();
            instanceCapacity = Math.Max(Count, Transforms.Length);
            transformBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Matrix4x4), true);
            colorBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Vector4), true);
            grown = true;
        }
        fixed (Matrix4x4* transforms = Transforms)
        {
            Rlgl.UpdateVertexBuffer(transformBuffer, transforms, Count * sizeof(Matrix4x4), 0);
        }
        fixed (Vector4* colors = Colors)
        {
            Rlgl.UpdateVertexBuffer(colorBuffer, colors, Count * sizeof(Vector4), 0);
        }
        if (!grown && ReferenceEquals(Owner.AttachedBatch, this))
        {
            return;
        }
        // The attributes live in the mesh's vertex array, which every batch of the mesh shares.
        Owner.AttachedBatch = this;
        Rlgl.EnableVertexArray(Owner.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(colorBuffer);
        Attribute(LitShader.InstanceColorLocation, sizeof(Vector4), 0);
        Rlgl.EnableVertexBuffer(transformBuffer);
        // Four columns of four floats (the shader reads a matrix row as a column: it transposes).
        for (int i = 0; i < 4; i++)
        {
            Attribute((uint)(LitShader.InstanceTransformLocation + i), sizeof(Matrix4x4), i * sizeof(Vector4));
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void ReleaseInstanceBuffers()
    {
        if (transformBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(transformBuffer);
            Rlgl.UnloadVertexBuffer(colorBuffer);
            transformBuffer = 0;
            colorBuffer = 0;
            instanceCapacity = 0;
        }
        if (ReferenceEquals(Owner.AttachedBatch, this))
        {
            Owner.AttachedBatch = null;
        }
    }
}
