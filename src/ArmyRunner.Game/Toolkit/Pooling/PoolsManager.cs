/*
 * Lends and takes back instances of templates, so that pooled ones are reused instead of
 * destroyed. InstantiatePrefab and ReleaseObject are the static entry points: they pass pooled
 * objects to the scene's manager and create or destroy everything else directly. A template's
 * instance id selects its Pool, and the same id is stamped on each copy, which is how a release
 * finds its way back. A copy sits in the used set while lent and in the free list while parked,
 * and PooledObject tells its listeners of each change.
 */
using System.Collections;
using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Pooling;

/// <summary>
/// Keeps one pool per pooled template: released instances are parked, inactive, under the
/// container and reused (oldest first) before new ones are made. Objects without a
/// <see cref="PooledObject"/> go through the same calls and are simply created and destroyed.
/// </summary>
public sealed class PoolsManager : UniqueInstance<PoolsManager>
{
    [Authored]
    internal Transform? poolsContainer;

    [Authored]
    internal List<PreloadPrefab> preloadPrefabs = new();

    /// <summary>
    /// Keyed by the instance id of the template's object, not by its name, so two templates with
    /// the same name get separate pools.
    /// </summary>
    private Dictionary<int, Pool> pools = new();

    public IReadOnlyDictionary<int, Pool> Pools => pools;

    /// <summary>Creates anything that may be pooled: through the pools when it is, plainly otherwise.</summary>
    public static T InstantiatePrefab<T>(T prefab, Transform? parent, Vector3 position = default, Quaternion? rotation = null, bool startActive = false)
        where T : Component
    {
        var rot = rotation ?? Quaternion.Identity;
        var runtime = EngineRuntime.Current;
        var pooled = prefab.SceneObject.GetComponent<PooledObject>();
        // Pools serve only a playing runtime; otherwise, or with no manager, the code falls
        // through to a plain copy that gets no pool id here.
        if (runtime.IsPlaying && pooled != null)
        {
            var manager = Instance;
            if (manager != null)
            {
                var item = manager.GetObjectFromPrefab(pooled, parent, position, rot, startActive);
                var component = item.SceneObject.GetComponent<T>();
                return component != null ? component : throw new InvalidOperationException($"Pooled copy of '{prefab.Name}' has no {typeof(T).Name}.");
            }
            Log.Warning("Trying to instantiate a pooled object whereas ther is no PoolsManager in the scene", prefab);
        }
        var copy = runtime.InstantiateLocal(prefab, parent, position, rot);
        copy.SceneObject.SetActive(startActive);
        return copy;
    }

    /// <summary>Gives back any object: pooled ones return to their pool, others are destroyed.</summary>
    public static void ReleaseObject(SceneObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        var pooled = obj.GetComponent<PooledObject>();
        var manager = Instance;
        // An id of -1 means the object belongs to no pool, so it is destroyed even if it carries a
        // PooledObject.
        if (pooled != null && manager != null && pooled.PoolId != -1)
        {
            manager.ReleaseObject(pooled);
            return;
        }
        (obj.Scene?.Runtime ?? EngineRuntime.Current).Destroy(obj);
    }

    public static void ReleasePooledObject(PooledObject pooledObject)
    {
        var manager = Instance;
        if (manager != null && pooledObject.PoolId != -1)
        {
            manager.ReleaseObject(pooledObject);
            return;
        }
        EngineRuntime.Current.Destroy(pooledObject.SceneObject);
    }

    /// <summary>Gives back every in-use pooled object under <paramref name="parent"/>, itself and inactive ones included.</summary>
    public static void ReleaseAllPooledChildren(Transform parent)
    {
        var found = parent.SceneObject.GetComponentsInChildren<PooledObject>(true);
        foreach (var pooled in found)
        {
            // Skips parked objects, whose release would only log a warning. A pooled object nested
            // in another has its own entry in the list, so it is released in its own right.
            if (pooled.Used)
            {
                ReleasePooledObject(pooled);
            }
        }
    }

    /// <summary>Releases <paramref name="go"/> after <paramref name="delay"/> seconds of game time.</summary>
    public static void DelayReleaseObject(SceneObject go, float delay)
    {
        // Without a manager there is nothing to run the routine on, so the object is released at
        // once and the delay is ignored.
        var manager = Instance;
        if (manager == null)
        {
            ReleaseObject(go);
            return;
        }
        manager.StartRoutine(DelayRelease(go, delay));
    }

    private static IEnumerator DelayRelease(SceneObject go, float delay)
    {
        yield return new WaitSeconds(delay);
        // Whether the object goes to a pool or is destroyed is decided here, when the delay ends,
        // not when it was scheduled.
        ReleaseObject(go);
        yield return null;
    }

    protected override void AwakeInstance()
    {
        pools = new Dictionary<int, Pool>();
        foreach (var entry in preloadPrefabs)
        {
            if (entry.prefab == null)
            {
                Log.Error("PoolsManager preload entry has no prefab", this);
                continue;
            }
            // A count of zero or less still registers the pool but makes no copies.
            GrowPool(GetPoolFromPrefab(entry.prefab), entry.prefab, entry.preloadCount);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The manager decides how templates map to pools; callers ask it, not the template")]
    public int GetPrefabPoolId(PooledObject prefab) => prefab.SceneObject.InstanceId;

    public Pool GetPoolFromPrefab(PooledObject prefab)
    {
        int key = GetPrefabPoolId(prefab);
        if (!pools.TryGetValue(key, out var pool))
        {
            pool = new Pool { prefab = prefab, id = key };
            pools[key] = pool;
        }
        return pool;
    }

    public Pool? GetPoolId(int poolId) => pools.TryGetValue(poolId, out var pool) ? pool : null;

    /// <summary>
    /// Lends a parked copy, or makes one when none is parked, so a pool grows on demand with no
    /// upper limit. Only position and rotation are set; a caller that needs a given scale sets it
    /// itself, as GenericPrefabSpawner does.
    /// </summary>
    public PooledObject GetObjectFromPrefab(PooledObject prefab, Transform? parent, Vector3 position = default, Quaternion? rotation = null, bool startActive = false)
    {
        var pool = GetPoolFromPrefab(prefab);
        PooledObject item;
        if (pool.freeObjects.Count == 0)
        {
            // Made inactive and placed before it goes live: its bodies never appear at the template's pose.
            item = InstantiateObjectForPool(pool, prefab, parent, false);
        }
        else
        {
            // Releases append at the end and loans take from the front: with A and B parked,
            // releasing C gives A, B, C, and the next loan is A.
            item = pool.freeObjects[0];
            pool.freeObjects.RemoveAt(0);
            pool.usedObjets.Add(item);
            item.Transform.SetParent(parent, false);
        }
        item.Transform.LocalPosition = position;
        item.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        item.SceneObject.SetActive(startActive);
        // Comes last, so OnReset listeners see the new parent, pose and active state.
        item.Use();
        return item;
    }

    public PooledObject InstantiateObjectForPool(Pool pool, PooledObject prefab, Transform? parent, bool startActive = false)
    {
        var template = prefab.SceneObject;
        bool wasActive = template.ActiveSelf;
        // The template is switched to the wanted state for the moment of copying, so the copy is
        // born in it. The finally block restores the template even when Instantiate throws.
        if (wasActive != startActive)
        {
            template.SetActive(startActive);
        }
        PooledObject copy;
        try
        {
            copy = Runtime.Instantiate(prefab, parent);
        }
        finally
        {
            if (wasActive != startActive)
            {
                template.SetActive(wasActive);
            }
        }
        copy.AddToPool(pool.id);
        // The count is read before it is raised, so the first copy of a template named Coin is
        // Coin_0 and the second Coin_1.
        copy.SceneObject.Name = template.Name + "_" + pool.totalObjectsCount;
        // A new copy counts as lent, matching the initial used flag in PooledObject; to park it,
        // the caller must release it.
        pool.usedObjets.Add(copy);
        pool.totalObjectsCount += 1;
        return copy;
    }

    public void GrowPool(Pool pool, PooledObject prefab, int num)
    {
        for (int i = 0; i < num; i++)
        {
            var copy = InstantiateObjectForPool(pool, prefab, poolsContainer, false);
            // Goes through the normal release, so preloaded copies also get OnRelease before their
            // first loan.
            ReleaseObject(copy);
        }
    }

    public void ReleaseObject(PooledObject pooledObject)
    {
        // Stops a second release from adding the same object to the free list twice, which would
        // lend it to two callers.
        if (!pooledObject.Used)
        {
            Log.Warning("Releasing a non used object", pooledObject.SceneObject);
            return;
        }
        var pool = GetPoolId(pooledObject.PoolId);
        if (pool is null)
        {
            Log.Warning("Releasing used object but no pool found", pooledObject.SceneObject);
            return;
        }
        pool.usedObjets.Remove(pooledObject);
        pool.freeObjects.Add(pooledObject);
        // Deactivated and moved to the container before Release, so listeners get OnRelease while
        // the object is already inactive and parked.
        pooledObject.SceneObject.SetActive(false);
        pooledObject.Transform.SetParent(poolsContainer, false);
        pooledObject.Release();
    }

    /// <summary>Destroys every instance of every pool (parked and in use); the pools stay.</summary>
    public void Clear()
    {
        foreach (var pool in pools.Values)
        {
            foreach (var item in pool.freeObjects)
            {
                // Clears the id before destroying, because PooledObject logs a warning when it is
                // destroyed with an id other than -1.
                item.RemoveFromPool();
                Runtime.Destroy(item.SceneObject);
            }
            foreach (var item in pool.usedObjets)
            {
                item.RemoveFromPool();
                Runtime.Destroy(item.SceneObject);
            }
            // Numbering of new copies starts again at 0.
            pool.totalObjectsCount = 0;
            pool.freeObjects.Clear();
            pool.usedObjets.Clear();
        }
    }

    /// <summary>Authoring aid: preload as many copies of each template as exist now.</summary>
    public void SaveCurrentToPreloading()
    {
        preloadPrefabs = new List<PreloadPrefab>();
        foreach (var pool in pools.Values)
        {
            // The total covers parked and lent copies: 3 parked and 2 lent give a preload count of
            // 5.
            preloadPrefabs.Add(new PreloadPrefab { prefab = pool.prefab, preloadCount = pool.totalObjectsCount });
        }
    }

    /// <summary>
    /// Lent copies are destroyed with the manager too, wherever they are parented.
    /// </summary>
    protected override void OnDestroy() => Clear();

    /// <summary>A template to preload and how many copies.</summary>
    [Serializable]
    public sealed class PreloadPrefab
    {
        public PooledObject? prefab;
        public int preloadCount;
    }

    /// <summary>One template's parked and lent instances.</summary>
    public sealed class Pool
    {
        public int id = -1;
        public PooledObject? prefab;
        public List<PooledObject> freeObjects = new();
        public HashSet<PooledObject> usedObjets = new();
        /// <summary>
        /// Copies made since the last Clear; releasing one does not lower it.
        /// </summary>
        public int totalObjectsCount;
    }
}
