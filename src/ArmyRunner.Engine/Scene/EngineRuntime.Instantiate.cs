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
    {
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

    /// <summary>Instantiates the object of <paramref name="original"/> and returns the copy's counterpart component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var obj = original.SceneObject;
        var index = obj.components.IndexOf(original);
        var copy = Instantiate(obj, parent);
        return (T)copy.components[index];
    }

    /// <summary>Instantiates under <paramref name="parent"/> and places the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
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
        for (int i = 1; i < list.Count; i++)
        {
            var source = list[i];
            if (source.IsDestroyed)
            {
                continue;
            }
            var type = source.GetType();
            var target = (Component)FieldCopier.For(type).Create(type);
            target.SceneObject = copy;
            target.Enabled = source.Enabled;
            copy.components.Add(target);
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
        }
        return copy;
    }
}
