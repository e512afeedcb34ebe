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
/// <para>Its work is bounded whatever the boxes say: a box wider than <see cref="MaxCellsPerAxis"/>
/// cells (a huge collider) goes to a short list that every query walks, instead of into
/// thousands of cells; boxes and queries that are not finite or lie past the world's limit are
/// left out (the physics layer refuses such values where they enter and says so).</para>
/// </summary>
internal sealed class LayerGrid
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int BucketBits = 15;

    // Cells are counted per block of BlockCells x BlockCells cells and layer, in a table hashed
    // without keys: blocks that share a slot add up, so a slot at zero proves that none of its
    // blocks holds a collider of that layer, and a query skips their cells without walking them
    // (a fighter far behind its own front, looking for enemies, walks no cell at all).
    private const int BlockShift = 2;
    private const int BlockCells = 1 << BlockShift;
    private const int BlockBits = 12;
    private const int CellCountBits = 14;

    /// <summary>The most cells a box covers along one axis before it counts as oversized.</summary>
    public const int MaxCellsPerAxis = 64;

    private readonly int[] heads = new int[1 << BucketBits];
    private readonly int[] blockCounts = new int[1 << BlockBits];
    private readonly int[] cellCounts = new int[1 << CellCountBits];
    private readonly List<Collider> oversized = new();
    private Entry[] entries = new Entry[4096];
    private int count;
    private int live;
    private int free = -1;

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

    /// <summary>Colliders listed outside the cells because their boxes are too wide.</summary>
    public int OversizedCount => oversized.Count;

    /// <summary>Cell entries in use.</summary>
    public int EntryCount => live;

    /// <summary>Bucket entries the last query looked at (its own cells' and any that share their buckets).</summary>
    public int LastQueryWalked { get; private set; }

    /// <summary>Puts <paramref name="c"/> under the cells its world box covers now, unless it already is.</summary>
    public void Update(Collider c, Vector3 min, Vector3 max)
    {
        if (!PhysicsSystem.WithinWorld(min) || !PhysicsSystem.WithinWorld(max))
        {
            Remove(c);
            return;
        }
        if ((max.X - min.X) * InverseCellSize >= MaxCellsPerAxis || (max.Z - min.Z) * InverseCellSize >= MaxCellsPerAxis)
        {
            RemoveFromCells(c);
            if (!c.gridOversized)
            {
                c.gridOversized = true;
                oversized.Add(c);
            }
            return;
        }
        LeaveOversized(c);
        int layer = c.SceneObject.Layer & 31;
        int x0 = Cell(min.X);
        int x1 = Cell(max.X);
        int z0 = Cell(min.Z);
        int z1 = Cell(max.Z);
        if (c.gridFirst >= 0 && c.gridLayer == layer && c.gridX0 == x0 && c.gridX1 == x1 && c.gridZ0 == z0 && c.gridZ1 == z1)
        {
            return;
        }
        RemoveFromCells(c);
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
                blockCounts[BlockSlot(x >> BlockShift, z >> BlockShift, layer)]++;
                cellCounts[CellSlot(x, z, layer)]++;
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

    /// <summary>
    /// Whether <see cref="Update"/> with this box would leave the grid as it is (the collider
    /// already under exactly these cells on its layer, or already left out or listed as
    /// oversized). Reads only, so workers may ask it for different colliders at once.
    /// </summary>
    public static bool IsCurrent(Collider c, Vector3 min, Vector3 max)
    {
        if (!PhysicsSystem.WithinWorld(min) || !PhysicsSystem.WithinWorld(max))
        {
            return c.gridFirst < 0 && !c.gridOversized;
        }
        if ((max.X - min.X) * InverseCellSize >= MaxCellsPerAxis || (max.Z - min.Z) * InverseCellSize >= MaxCellsPerAxis)
        {
            return c.gridFirst < 0 && c.gridOversized;
        }
        return !c.gridOversized && c.gridFirst >= 0 && c.gridLayer == (c.SceneObject.Layer & 31)
            && c.gridX0 == Cell(min.X) && c.gridX1 == Cell(max.X) && c.gridZ0 == Cell(min.Z) && c.gridZ1 == Cell(max.Z);
    }

    /// <summary>Takes <paramref name="c"/> out of the grid (nothing when it is not in it).</summary>
    public void Remove(Collider c)
    {
        RemoveFromCells(c);
        LeaveOversized(c);
    }

    private void LeaveOversized(Collider c)
    {
        if (c.gridOversized)
        {
            c.gridOversized = false;
            oversized.Remove(c);
        }
    }

    private void RemoveFromCells(Collider c)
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
            blockCounts[BlockSlot(entry.CellX >> BlockShift, entry.CellZ >> BlockShift, entry.Layer)]--;
            cellCounts[CellSlot(entry.CellX, entry.CellZ, entry.Layer)]--;
            entry = new Entry { Sibling = free, Next = -1, Prev = -1 };
            free = e;
            live--;
            e = sibling;
        }
        c.gridFirst = -1;
    }

    private int NewEntry()
    {
        live++;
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
        LastQueryWalked = 0;
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) != 0)
            {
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
            VisitAll(layerMask, ref visit);
            return;
        }
        int x0 = Cell(center.X - radius);
        int x1 = Cell(center.X + radius);
        int z0 = Cell(center.Z - radius);
        int z1 = Cell(center.Z + radius);
        int walked = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
            {
                continue;
            }
            for (int bx = x0 >> BlockShift; bx <= x1 >> BlockShift; bx++)
            {
                for (int bz = z0 >> BlockShift; bz <= z1 >> BlockShift; bz++)
                {
                    if (blockCounts[BlockSlot(bx, bz, layer)] == 0)
                    {
                        continue;
                    }
                    int cx0 = Math.Max(x0, bx << BlockShift);
                    int cx1 = Math.Min(x1, (bx << BlockShift) + BlockCells - 1);
                    int cz0 = Math.Max(z0, bz << BlockShift);
                    int cz1 = Math.Min(z1, (bz << BlockShift) + BlockCells - 1);
                    walked += VisitCells(cx0, cx1, cz0, cz1, x0, z0, layer, ref visit);
                }
            }
        }
        LastQueryWalked = walked;
    }

    // A collider under several cells is visited at the first of them the query walks: blocks
    // and the cells in a block go by x, then z, so that is the cell at the smaller corner of
    // its cells and the query's (blocks and cells holding it are never skipped as empty). The
    // query writes nothing: workers may ask at once.
    private int VisitCells<TVisitor>(int x0, int x1, int z0, int z1, int queryX0, int queryZ0, int layer, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        int walked = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (cellCounts[CellSlot(x, z, layer)] == 0)
                {
                    continue;
                }
                for (int e = heads[Bucket(x, z, layer)]; e >= 0; e = entries[e].Next)
                {
                    walked++;
                    ref var entry = ref entries[e];
                    if (entry.CellX != x || entry.CellZ != z || entry.Layer != layer)
                    {
                        continue;
                    }
                    var c = entry.Collider!;
                    if (x != Math.Max(queryX0, c.gridX0) || z != Math.Max(queryZ0, c.gridZ0))
                    {
                        continue;
                    }
                    visit.Visit(c);
                }
            }
        }
        return walked;
    }

    /// <summary>A query too wide for the cells visits every collider once instead, at the entry of its first cell.</summary>
    private void VisitAll<TVisitor>(int layerMask, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        for (int e = 0; e < count; e++)
        {
            ref var entry = ref entries[e];
            var c = entry.Collider;
            if (c == null || (layerMask & (1 << entry.Layer)) == 0 || entry.CellX != c.gridX0 || entry.CellZ != c.gridZ0)
            {
                continue;
            }
            visit.Visit(c);
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v * InverseCellSize);

    private static int Bucket(int x, int z, int layer) => (int)(Spread(x, z, layer) >> (64 - BucketBits));

    private static int BlockSlot(int bx, int bz, int layer) => (int)(Spread(bx, bz, layer) >> (64 - BlockBits));

    // Other bits of the same mix than the bucket's: a cell that shares its bucket with a busy
    // cell (most likely) reads empty here, so that bucket's chain is not walked for it.
    private static int CellSlot(int x, int z, int layer) => (int)(Spread(x, z, layer) & ((1u << CellCountBits) - 1));

    // Distinct cells (and layers) give distinct keys: cells lie within the world's limits, far
    // inside 2^26, so z * 32 + layer cannot overflow into another cell's key. The key is then
    // mixed by a bijection whose every output bit depends on every input bit. (A plain xor of
    // products let whole cells of different layers share every slot.)
    private static ulong Spread(int x, int z, int layer)
    {
        ulong k = ((ulong)(uint)x << 32) | (uint)((z * 32) + (layer & 31));
        k ^= k >> 33;
        k *= 0xFF51AFD7ED558CCDUL;
        k ^= k >> 33;
        k *= 0xC4CEB9FE1A85EC53UL;
        k ^= k >> 33;
        return k;
    }

    public interface IVisitor
    {
        void Visit(Collider collider);
    }
}
