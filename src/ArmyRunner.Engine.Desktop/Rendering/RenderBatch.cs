using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Instances of one mesh with one look gathered for this frame: their matrices (raylib
/// layout) and colours, and the GPU buffer the colours go to (one attribute per instance).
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
    private uint colorBuffer;
    private int colorCapacity;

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

    /// <summary>Sends this frame's colours and binds them to the mesh as a per-instance attribute.</summary>
    public void BindInstanceColors()
    {
        int bytes = Count * sizeof(Vector4);
        fixed (Vector4* data = Colors)
        {
            if (colorBuffer == 0 || Count > colorCapacity)
            {
                ReleaseColorBuffer();
                colorCapacity = Math.Max(Count, Colors.Length);
                colorBuffer = Rlgl.LoadVertexBuffer(null, colorCapacity * sizeof(Vector4), true);
            }
            Rlgl.UpdateVertexBuffer(colorBuffer, data, bytes, 0);
        }
        Rlgl.EnableVertexArray(Owner.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(colorBuffer);
        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceColorLocation, 1);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void ReleaseColorBuffer()
    {
        if (colorBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(colorBuffer);
            colorBuffer = 0;
            colorCapacity = 0;
        }
    }
}
