using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// A hashed grid on the ground plane of every collider's bounding box, kept per physics layer.
/// A sphere query for a few layers then visits only the colliders of those layers near the
/// sphere: a fighter deep inside its own crowd looking for enemies no longer walks past all its
/// friends. Rebuilt from the simulation's boxes when the world changed; allocates nothing once
/// its tables have grown to the crowd.
/// <para>Its work is bounded whatever the boxes say: a box wider than <see cref="MaxCellsPerAxis"/>
/// cells (a huge collider) goes to a short list that every query walks, instead of into
/// thousands of cells; boxes and queries that are not finite or lie past the world's limit are
/// left out (the physics layer refuses such values where they enter and says so).</para>
/// </summary>
internal sealed class LayerGrid
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int BucketBits = 13;
    private const int BucketMask = (1 << BucketBits) - 1;

    /// <summary>The most cells a box covers along one axis before it counts as oversized.</summary>
    public const int MaxCellsPerAxis = 64;

    private readonly int[] heads = new int[1 << BucketBits];
    private Entry[] entries = new Entry[4096];
    private int count;
    private int queryStamp;
    private readonly List<Collider> oversized = new();

    private struct Entry
    {
        public Collider Collider;
        public int CellX;
        public int CellZ;
        public int Layer;
        public int Next;
    }

    public void Clear()
    {
        Array.Fill(heads, -1);
        Array.Clear(entries, 0, count);
        count = 0;
        oversized.Clear();
    }

    /// <summary>Colliders listed outside the cells because their boxes are too wide.</summary>
    public int OversizedCount => oversized.Count;

    /// <summary>Cell entries in use.</summary>
    public int EntryCount => count;

    /// <summary>Adds a collider under every cell its world box covers on the ground plane.</summary>
    public void Add(Collider c, Vector3 min, Vector3 max)
    {
        if (!PhysicsSystem.WithinWorld(min) || !PhysicsSystem.WithinWorld(max))
        {
            return;
        }
        int layer = c.SceneObject.Layer & 31;
        if ((max.X - min.X) * InverseCellSize >= MaxCellsPerAxis || (max.Z - min.Z) * InverseCellSize >= MaxCellsPerAxis)
        {
            oversized.Add(c);
            return;
        }
        int x0 = Cell(min.X);
        int x1 = Cell(max.X);
        int z0 = Cell(min.Z);
        int z1 = Cell(max.Z);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (count == entries.Length)
                {
                    Array.Resize(ref entries, entries.Length * 2);
                }
                int bucket = Bucket(x, z, layer);
                entries[count] = new Entry { Collider = c, CellX = x, CellZ = z, Layer = layer, Next = heads[bucket] };
                heads[bucket] = count++;
            }
        }
    }

    /// <summary>Calls <paramref name="visit"/> once for each collider of <paramref name="layerMask"/> whose cells meet the box around the sphere.</summary>
    public void Query<TVisitor>(Vector3 center, float radius, int layerMask, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        int stamp = ++queryStamp;
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && c.gridStamp != stamp)
            {
                c.gridStamp = stamp;
                visit.Visit(c);
            }
        }
        if (!float.IsFinite(radius) || radius < 0f || !PhysicsSystem.WithinWorld(center))
        {
            return;
        }
        // A query wider than the world walks no more cells than the world holds.
        radius = MathF.Min(radius, PhysicsSystem.WorldLimit);
        if (radius * InverseCellSize * 2f >= MaxCellsPerAxis * 4)
        {
            VisitAll(layerMask, stamp, ref visit);
            return;
        }
        int x0 = Cell(center.X - radius);
        int x1 = Cell(center.X + radius);
        int z0 = Cell(center.Z - radius);
        int z1 = Cell(center.Z + radius);
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
            {
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    for (int e = heads[Bucket(x, z, layer)]; e >= 0; e = entries[e].Next)
                    {
                        ref var entry = ref entries[e];
                        if (entry.CellX != x || entry.CellZ != z || entry.Layer != layer || entry.Collider.gridStamp == stamp)
                        {
                            continue;
                        }
                        entry.Collider.gridStamp = stamp;
                        visit.Visit(entry.Collider);
                    }
                }
            }
        }
    }

    /// <summary>A query too wide for the cells visits every entry once instead.</summary>
    private void VisitAll<TVisitor>(int layerMask, int stamp, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        for (int e = 0; e < count; e++)
        {
            ref var entry = ref entries[e];
            if ((layerMask & (1 << entry.Layer)) == 0 || entry.Collider.gridStamp == stamp)
            {
                continue;
            }
            entry.Collider.gridStamp = stamp;
            visit.Visit(entry.Collider);
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v * InverseCellSize);

    private static int Bucket(int x, int z, int layer)
        => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u) ^ ((uint)layer * 83492791u)) & BucketMask;

    public interface IVisitor
    {
        void Visit(Collider collider);
    }
}
