namespace ArmyRunner.Engine;

/// <summary>The live scene of one engine: its root objects, in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(EngineRuntime runtime)
    {
        Runtime = runtime;
    }

    public EngineRuntime Runtime { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an empty object in this scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
            if (parent.SceneObject.Scene is null)
            {
                return obj;
            }
        }
        else
        {
            Add(obj);
        }
        return obj;
    }

    /// <summary>Puts a detached root object (and its hierarchy) into the scene.</summary>
    public void Add(SceneObject obj)
    {
        if (obj.Transform.parent is not null)
        {
            throw new InvalidOperationException($"'{obj.Name}' has a parent; add its root instead.");
        }
        if (obj.Scene == this)
        {
            return;
        }
        AddRoot(obj);
        MoveSubtree(obj, null, this);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal static void MoveSubtree(SceneObject obj, Scene? from, Scene? to)
    {
        if (ReferenceEquals(from, to))
        {
            to?.Runtime.RefreshHierarchy(obj);
            return;
        }
        SetSceneRecursive(obj, to);
        if (to is not null)
        {
            // Poses set while the objects were outside this scene are news to its physics.
            to.Runtime.PoseStamp++;
            to.Runtime.RefreshHierarchy(obj);
        }
        else
        {
            from?.Runtime.Deactivate(obj);
        }
    }

    private static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].SceneObject, scene);
        }
    }

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(includeInactive, results);
        }
        return results;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first object with this name, searched depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Transform.children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
