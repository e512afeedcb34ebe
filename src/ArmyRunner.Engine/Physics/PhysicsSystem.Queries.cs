using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // The filters are made once and read the current query's settings from these fields,
    // so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryTriggers;

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> hit by the ray within
    /// <paramref name="maxDistance"/>. A collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || float.IsNaN(length))
        {
            return false;
        }
        AutoSync();
        var dir = direction / length;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        var o = PhysicsConvert.ToJVector(origin);
        var d = PhysicsConvert.ToJVector(dir);
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || ColliderOf(proxy!) is not { } collider)
        {
            return false;
        }
        hit = new RaycastHit(collider, origin + (dir * lambda), PhysicsConvert.ToVector3(normal), lambda);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
        => Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, includeTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers, bool includeTriggers = true)
        => Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>
    /// Writes the colliders on <paramref name="layerMask"/> that overlap the sphere into
    /// <paramref name="results"/> and returns how many it wrote (at most the buffer's length).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = PhysicsLayers.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0f))
        {
            return 0;
        }
        var sink = new OverlapSink(results, center, radius, layerMask, includeTriggers);
        if (WorkerWrites.Current is not null)
        {
            // An update on a worker reads the grid as the engine's thread readied it for the pass.
            if (!CanQueryOnWorker(layerMask))
            {
                throw new InvalidOperationException("A sphere query on a physics worker needs the query grid ready for its layers: ask CanQueryOnWorker first.");
            }
            grid.Query(center, radius, layerMask, ref sink);
            return sink.Count;
        }
        AutoSync();
        if (!AutoSyncTransforms && System.Numerics.BitOperations.PopCount((uint)layerMask) <= 4)
        {
            // The shapes stand where the last step left them: the per-layer grid sees the same.
            CurrentGrid().Query(center, radius, layerMask, ref sink);
            return sink.Count;
        }
        var box = new JBoundingBox(PhysicsConvert.ToJVector(center - new Vector3(radius)), PhysicsConvert.ToJVector(center + new Vector3(radius)));
        world.DynamicTree.Query(ref sink, in box);
        return sink.Count;
    }

    /// <summary>
    /// Whether <see cref="OverlapSphere"/> for <paramref name="layerMask"/> may be asked from an
    /// update on a physics worker now: the query grid answers for those layers (transforms are
    /// not synced on every query, at most four layers) and is current, so asking it only reads.
    /// An update for which this is false leaves its query to the engine's thread.
    /// </summary>
    public bool CanQueryOnWorker(int layerMask)
        => !AutoSyncTransforms && System.Numerics.BitOperations.PopCount((uint)layerMask) <= 4 && GridIsCurrent;

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(collider);
        AutoSync();
        return collider.ClosestPointNoSync(point);
    }

    private static bool Accepts(Collider c, int mask, bool triggers)
        => (triggers || !c.IsTrigger) && (mask & (1 << (c.SceneObject.Layer & 31))) != 0;

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
        => ColliderOf(proxy) is { } c && Accepts(c, queryMask, queryTriggers);

    // A ray starting inside a shape reports it at distance 0 with no normal: not a hit.
    private bool AcceptRayResult(DynamicTree.RayCastResult result)
        => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private struct OverlapSink : ISink<IDynamicTreeProxy>, LayerGrid.IVisitor
    {
        private readonly Collider[] results;
        private readonly Vector3 center;
        private readonly float radiusSquared;
        private readonly int mask;
        private readonly bool triggers;

        public OverlapSink(Collider[] results, Vector3 center, float radius, int mask, bool triggers)
        {
            this.results = results;
            this.center = center;
            radiusSquared = radius * radius;
            this.mask = mask;
            this.triggers = triggers;
            Count = 0;
        }

        public int Count { get; private set; }

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count >= results.Length || ColliderOf(item) is not { } c || !Accepts(c, mask, triggers))
            {
                return;
            }
            if (c.DistanceSquaredFrom(center) <= radiusSquared)
            {
                results[Count++] = c;
            }
        }

        public void Visit(Collider c)
        {
            if (Count < results.Length && Accepts(c, mask, triggers) && c.DistanceSquaredFrom(center) <= radiusSquared)
            {
                results[Count++] = c;
            }
        }
    }
}
