/*
 * Fills its object with one instance of the template, obtained and given back through
 * PoolsManager, so pooled and plain templates take the same path. Spawn runs at creation and again
 * on OnReset, while OnRelease runs Clean. Since Spawn cleans first, a repeated call replaces the
 * child instead of adding a second.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Pooling;

namespace ZORV.KestroToolkit;

/// <summary>Keeps one (possibly pooled) child instance of a template, respawned when its object is reused.</summary>
public abstract class GenericPrefabSpawner<T> : Component, PooledObjectListener where T : Component
{
    public T? prefab;

    [RuntimeState]
    protected T? instance;

    public T? Instance => instance;

    protected override void OnCreate() => Spawn();

    public virtual void OnRelease() => Clean();

    public virtual void OnReset() => Spawn();

    public virtual void OnSpawned() { }

    public void Spawn()
    {
        // With no template the method returns before Clean, so existing children stay.
        if (prefab == null)
        {
            return;
        }
        Clean();
        instance = PoolsManager.InstantiatePrefab(prefab, Transform, Vector3.Zero, Quaternion.Identity, false);
        var t = instance.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        // Activated only now, so the instance goes live with its final local pose.
        instance.SceneObject.SetActive(true);
        OnSpawned();
    }

    public void Clean()
    {
        if (instance != null && ReferenceEquals(instance.Transform.Parent, Transform))
        {
            PoolsManager.ReleaseObject(instance.SceneObject);
            instance = null;
        }
        // Copied first, because releasing a pooled child reparents it and would change Children
        // during the loop.
        var children = new List<Transform>(Transform.Children);
        foreach (var child in children)
        {
            PoolsManager.ReleaseObject(child.SceneObject);
        }
    }

    public void RecursiveSpawn() => RecursiveSpawn(SceneObject);

    /// <summary>Authoring aid: spawns the spawner on <paramref name="root"/>, then every spawner below it.</summary>
    public static void RecursiveSpawn(SceneObject root)
    {
        var own = root.GetComponent<PrefabSpawner>();
        if (own != null)
        {
            own.Spawn();
        }
        // Searched after the root's own spawn, so spawners inside the new instance are found too.
        var spawners = root.GetComponentsInChildren<PrefabSpawner>();
        foreach (var spawner in spawners)
        {
            if (!ReferenceEquals(spawner.SceneObject, root))
            {
                RecursiveSpawn(spawner.SceneObject);
            }
        }
    }
}
