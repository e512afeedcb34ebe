using System.Runtime.CompilerServices;

namespace ArmyRunner.Engine;

/// <summary>
/// A node of the scene: name, active flag, layer, transform and components. An object that
/// is not under a scene root (a template) gets no callbacks until a copy of it enters a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    // A summary of the components, kept as they are attached and removed, so that a look-up
    // that finds nothing and a contact for an object that takes none read only the object:
    // the kind bits of every component's type, and the components that take contacts (how
    // many, and the first).
    private ulong kinds;
    private int contactTakers;
    private Component? firstContactTaker;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
        kinds = TransformKind;
    }

    private static readonly ulong TransformKind = ComponentTypeInfo.Of(typeof(Transform)).KindBit;

    // Adds a component just listed to the summary.
    internal void Summarise(Component c, ComponentTypeInfo info)
    {
        kinds |= info.KindBit;
        if (info.ReceivesContacts && contactTakers++ == 0)
        {
            firstContactTaker = c;
        }
    }

    // After a component left the list.
    internal void Resummarise()
    {
        kinds = 0;
        contactTakers = 0;
        firstContactTaker = null;
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            Summarise(list[i], ComponentTypeInfo.Of(list[i].GetType()));
        }
    }

    /// <summary>How many of the components take contacts (destroyed ones until they are removed).</summary>
    internal int ContactTakers => contactTakers;

    /// <summary>The first component that takes contacts, when there is one.</summary>
    internal Component? FirstContactTaker => firstContactTaker;

    private int layer;

    // The rest of a template's content, made the first time the template is needed.
    private Action<SceneObject>? pendingBuild;

    public string Name { get; set; }

    /// <summary>
    /// Leaves the rest of this template's content to be made the first time it is needed:
    /// <paramref name="build"/> runs once, before the template's first copy is made or when
    /// <see cref="EnsureBuilt"/> is called, whichever comes first. Content a run never uses is
    /// then never made. What the template must say before that (its name, its root components)
    /// is set before the call.
    /// </summary>
    public void BuildOnFirstUse(Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        pendingBuild = build;
    }

    /// <summary>Whether the content left to <see cref="BuildOnFirstUse"/> has been made (always true for other objects).</summary>
    public bool IsBuilt => pendingBuild is null;

    /// <summary>Makes the content left to <see cref="BuildOnFirstUse"/>, once; does nothing when there is none.</summary>
    public void EnsureBuilt()
    {
        var build = pendingBuild;
        if (build is null)
        {
            return;
        }
        // Cleared first: a build that fails (or asks for its own template) runs only once.
        pendingBuild = null;
        build(this);
    }

    /// <summary>Physics layer index, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value == layer)
            {
                return;
            }
            layer = value;
            // The physics layer's query grid files colliders by layer: it re-files them all.
            if (Scene is not null)
            {
                Scene.Runtime.LayerStamp++;
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in, or null for a template or a detached object.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors active, and in a scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        Scene?.Runtime.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Attaches a component built by the caller (the cloner and content builders use this).</summary>
    public T AttachComponent<T>(T component) where T : Component
    {
        component.SceneObject = this;
        components.Add(component);
        Summarise(component, ComponentTypeInfo.Of(component.GetType()));
        Scene?.Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        if (ExactMatch<T>.Only)
        {
            if ((kinds & ExactMatch<T>.Bit) == 0)
            {
                return null;
            }
            // A sealed component type matches by its exact type: one compare per component
            // instead of the general cast check, which walks each miss's base types.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GetType() == typeof(T) && !c.IsDestroyed)
                {
                    return Unsafe.As<T>(c);
                }
            }
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    // Whether only components of exactly T are T (a sealed class), learned once per type.
    private static class ExactMatch<T>
    {
        public static readonly bool Only = typeof(T).IsSealed && !typeof(T).IsInterface && !typeof(T).IsArray;

        // No object holds a component of a type that is not one.
        public static readonly ulong Bit = typeof(T).IsSubclassOf(typeof(Component)) && !typeof(T).IsAbstract
            ? ComponentTypeInfo.Of(typeof(T)).KindBit
            : 0;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !IsActiveForLookup()))
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every match on this object and its descendants, depth first (parents before children).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (IsDestroyed || (!includeInactive && !IsActiveForLookup()))
        {
            return;
        }
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var obj = t.SceneObject;
            if (obj.IsDestroyed || (!includeInactive && !obj.IsActiveForLookup()))
            {
                continue;
            }
            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // A template (no scene) answers lookups on its own active flags, so content code can inspect it.
    private bool IsActiveForLookup() => Scene is not null ? activeInHierarchy : IsActiveInTemplate();

    private bool IsActiveInTemplate()
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            if (!t.SceneObject.activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => Name;
}
