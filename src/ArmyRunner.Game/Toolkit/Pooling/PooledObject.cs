using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Pooling;

/// <summary>Marks the root of a pooled template and of each of its instances.</summary>
public sealed class PooledObject : Component
{
    [ThreadStatic]
    private static List<PooledObjectListener>? scratch;

    [RuntimeState]
    private int poolId = -1;

    [RuntimeState]
    private bool used = true;

    public int PoolId => poolId;

    public bool Used => used;

    public void AddToPool(int id) => poolId = id;

    public void RemoveFromPool() => poolId = -1;

    public void Use()
    {
        used = true;
        Notify(reset: true);
    }

    public void Release()
    {
        used = false;
        Notify(reset: false);
    }

    protected override void OnDestroy()
    {
        if (poolId != -1)
        {
            Log.Warning("Pooled object " + SceneObject.Name + "destroyed whereas not ready. You should not destroy a pooled , but use the PoolsManager", SceneObject);
        }
    }

    // The object's own listeners are told even while it is inactive (a reuse or a release always
    // happens then); inactive descendants are skipped.
    private void Notify(bool reset)
    {
        scratch ??= new List<PooledObjectListener>();
        var listeners = scratch.Count == 0 ? scratch : new List<PooledObjectListener>();
        Collect(SceneObject, listeners, root: true);
        foreach (var listener in listeners)
        {
            try
            {
                if (reset)
                {
                    listener.OnReset();
                }
                else
                {
                    listener.OnRelease();
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, listener);
            }
        }
        listeners.Clear();
    }

    private static void Collect(SceneObject obj, List<PooledObjectListener> into, bool root)
    {
        if (obj.IsDestroyed || (!root && !obj.ActiveSelf))
        {
            return;
        }
        // By index: these are read-only list views, and foreach over them would box an enumerator.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is PooledObjectListener l && !c.IsDestroyed)
            {
                into.Add(l);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into, root: false);
        }
    }
}
