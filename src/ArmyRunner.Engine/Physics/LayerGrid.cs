using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// A hashed grid on the ground plane of every collider's bounding box, kept per physics layer.
/// A sphere query for a few layers then visits only the colliders of those layers near the
/// sphere: a fighter deep inside its own crowd looking for enemies no longer walks past all its
/// friends. Kept up to date collider by collider: one whose box still covers the same cells on
/// the same layer costs a comparison, one that crossed into other cells is moved; entries are
/// recycled, so it allocates nothing once its tables have grown to the crowd. Owned by one
/// physics system.
/// </summary>
internal sealed class LayerGrid
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int BucketBits = 13;
    private const int BucketMask = (1 << BucketBits) - 1;

    private readonly int[] heads = new int[1 << BucketBits];
    private Entry[] entries = new Entry[4096];
    private int count;
    private int free = -1;
    private int queryStamp;

    public LayerGrid() => Array.Fill(heads, -1);

    private struct Entry
    {
        public Collider? Collider;
        public int CellX;
        public int CellZ;
        public int Layer;
        public int Next;
        public int Prev;
        public int Bucket;

        // The next entry of the same collider (or of the free list).
        public int Sibling;
    }

    /// <summary>Puts <paramref name="c"/> under the cells its world box covers now, unless it already is.</summary>
    public void Update(Collider c, Vector3 min, Vector3 max)
    {
        int layer = c.SceneObject.Layer & 31;
        int x0 = Cell(min.X);
        int x1 = Cell(max.X);
        int z0 = Cell(min.Z);
        int z1 = Cell(max.Z);
        if (c.gridFirst >= 0 && c.gridLayer == layer && c.gridX0 == x0 && c.gridX1 == x1 && c.gridZ0 == z0 && c.gridZ1 == z1)
        {
            return;
        }
        Remove(c);
        c.gridLayer = layer;
        c.gridX0 = x0;
        c.gridX1 = x1;
        c.gridZ0 = z0;
        c.gridZ1 = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int e = NewEntry();
                int bucket = Bucket(x, z, layer);
                int head = heads[bucket];
                entries[e] = new Entry { Collider = c, CellX = x, CellZ = z, Layer = layer, Next = head, Prev = -1, Bucket = bucket, Sibling = c.gridFirst };
                if (head >= 0)
                {
                    entries[head].Prev = e;
                }
                heads[bucket] = e;
                c.gridFirst = e;
            }
        }
    }

    /// <summary>Takes <paramref name="c"/> out of the grid (nothing when it is not in it).</summary>
    public void Remove(Collider c)
    {
        int e = c.gridFirst;
        while (e >= 0)
        {
            ref var entry = ref entries[e];
            int sibling = entry.Sibling;
            if (entry.Prev >= 0)
            {
                entries[entry.Prev].Next = entry.Next;
            }
            else
            {
                heads[entry.Bucket] = entry.Next;
            }
            if (entry.Next >= 0)
            {
                entries[entry.Next].Prev = entry.Prev;
            }
            entry = new Entry { Sibling = free, Next = -1, Prev = -1 };
            free = e;
            e = sibling;
        }
        c.gridFirst = -1;
    }

    private int NewEntry()
    {
        if (free >= 0)
        {
            int e = free;
            free = entries[e].Sibling;
            return e;
        }
        if (count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }
        return count++;
    }

    /// <summary>Calls <paramref name="visit"/> once for each collider of <paramref name="layerMask"/> whose cells meet the box around the sphere.</summary>
    public void Query<TVisitor>(Vector3 center, float radius, int layerMask, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        int stamp = ++queryStamp;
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
                        var c = entry.Collider!;
                        if (entry.CellX != x || entry.CellZ != z || entry.Layer != layer || c.gridStamp == stamp)
                        {
                            continue;
                        }
                        c.gridStamp = stamp;
                        visit.Visit(c);
                    }
                }
            }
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
