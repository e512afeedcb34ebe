using System.Numerics;

namespace ArmyRunner.Engine;

public sealed partial class EngineRuntime
{
    private readonly List<(Component Original, Component Copy)> clonePairs = new(64);

    // One map for every instantiation: the copying is over before any callback of the copy runs,
    // so a nested instantiation (from a creation callback) may reuse it.
    private readonly CloneContext cloneContext = new();

    /// <summary>
    /// Copies a template (or any object) with its whole hierarchy and puts the copy under
    /// <paramref name="parent"/> (null: a scene root), keeping the template's local pose.
    /// The copy's creation callbacks run once it sits, active, in the scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => InstantiateCore(original, parent, PoseKind.Template, default, Quaternion.Identity);

    /// <summary>Instantiates the object of <paramref name="original"/> and returns the copy's counterpart component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
        => CounterpartOf(original, Instantiate(original.SceneObject, parent));

    /// <summary>
    /// Instantiates under <paramref name="parent"/> at a world pose. The copy is placed before it
    /// goes live, so its bodies enter the simulation where they belong, never at the template's pose.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => InstantiateCore(original, parent, PoseKind.World, position, rotation);

    /// <inheritdoc cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => CounterpartOf(original, Instantiate(original.SceneObject, position, rotation, parent));

    /// <summary>
    /// Instantiates under <paramref name="parent"/> at a world position, keeping the template's
    /// local rotation; placed before it goes live.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Transform? parent)
        => InstantiateCore(original, parent, PoseKind.WorldPosition, position, Quaternion.Identity);

    /// <inheritdoc cref="Instantiate(SceneObject, Vector3, Transform?)"/>
    public T Instantiate<T>(T original, Vector3 position, Transform? parent) where T : Component
        => CounterpartOf(original, Instantiate(original.SceneObject, position, parent));

    /// <summary>
    /// Instantiates under <paramref name="parent"/> at a pose relative to it (a pool's or a
    /// builder's way of placing a copy), placed before it goes live.
    /// </summary>
    public SceneObject InstantiateLocal(SceneObject original, Transform? parent, Vector3 localPosition, Quaternion localRotation)
        => InstantiateCore(original, parent, PoseKind.Local, localPosition, localRotation);

    /// <inheritdoc cref="InstantiateLocal(SceneObject, Transform?, Vector3, Quaternion)"/>
    public T InstantiateLocal<T>(T original, Transform? parent, Vector3 localPosition, Quaternion localRotation) where T : Component
        => CounterpartOf(original, InstantiateLocal(original.SceneObject, parent, localPosition, localRotation));

    private enum PoseKind
    {
        Template,
        World,
        WorldPosition,
        Local,
    }

    private static T CounterpartOf<T>(T original, SceneObject copy) where T : Component
    {
        int index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    private SceneObject InstantiateCore(SceneObject original, Transform? parent, PoseKind pose, Vector3 position, Quaternion rotation)
    {
        // A template left to be built on first use is built now, before the clone map is in
        // use (its build may instantiate other templates into it).
        original.EnsureBuilt();
        var context = cloneContext;
        context.Clear();
        clonePairs.Clear();
        var copy = CloneHierarchy(original, context);
        foreach (var (source, target) in clonePairs)
        {
            FieldCopier.For(source.GetType()).Copy(source, target, context);
        }
        clonePairs.Clear();
        context.Clear();
        copy.Name = original.Name + "(Clone)";
        var t = copy.Transform;
        if (parent is not null)
        {
            t.parent = parent;
            parent.children.Add(t);
            parent.childrenMarked = false;
        }
        // Placed while still out of the scene: nothing of the copy is live yet.
        if (pose == PoseKind.World)
        {
            t.Position = position;
            t.Rotation = rotation;
        }
        else if (pose == PoseKind.WorldPosition)
        {
            t.Position = position;
        }
        else if (pose == PoseKind.Local)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        if (parent is not null)
        {
            if (parent.SceneObject.Scene is { } scene)
            {
                Scene.MoveSubtree(copy, null, scene);
            }
        }
        else
        {
            Scene.AddRoot(copy);
            Scene.MoveSubtree(copy, null, Scene);
        }
        return copy;
    }

    private SceneObject CloneHierarchy(SceneObject original, CloneContext context)
    {
        var copy = new SceneObject(original.Name) { Layer = original.Layer };
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        context.Add(original, copy);
        var ot = original.Transform;
        var ct = copy.Transform;
        context.Add(ot, ct);
        ct.LocalPosition = ot.LocalPosition;
        ct.LocalRotation = ot.LocalRotation;
        ct.LocalScale = ot.LocalScale;
        var list = original.components;
        // Sized once: a crowd's spawn grows no list.
        if (copy.components.Capacity < list.Count)
        {
            copy.components.Capacity = list.Count;
        }
        if (ot.children.Count > 0)
        {
            ct.children.Capacity = ot.children.Count;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var source = list[i];
            if (source.IsDestroyed)
            {
                continue;
            }
            var type = source.GetType();
            var copier = FieldCopier.For(type);
            var target = (Component)copier.Create(type);
            target.SceneObject = copy;
            target.Enabled = source.Enabled;
            copy.components.Add(target);
            copy.Summarise(target, copier.ComponentInfo);
            context.Add(source, target);
            clonePairs.Add((source, target));
        }
        foreach (var child in ot.children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }
            var childCopy = CloneHierarchy(child.SceneObject, context);
            childCopy.Transform.parent = ct;
            ct.children.Add(childCopy.Transform);
            ct.childrenMarked = false;
        }
        return copy;
    }
}
