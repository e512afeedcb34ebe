/*
 * Drives the life of scene objects and their components, from creation through enabling and
 * disabling to destruction. Tree walks first settle activeInHierarchy for a whole subtree;
 * RefreshLive then compares each component's live flag with its inputs and calls OnEnable or
 * OnDisable only on a change. A component enabled for the first time waits in pendingStart until
 * the frame's RunStarts calls OnStart and schedules it; later enables schedule it directly.
 * Destruction marks and stops the subtree at once, while in play OnDestroy and unlinking wait for
 * FlushDestroyed at the end of Tick.
 */
namespace ArmyRunner.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Recomputes which objects of a subtree are active in the scene and runs the callbacks.</summary>
    internal void RefreshHierarchy(SceneObject root)
    {
        // The shared list is free only while empty. A callback below may change another hierarchy
        // and re-enter here; that nested call gets its own list, so the one being enumerated stays
        // untouched.
        var changed = activationScratch.Count == 0 ? activationScratch : new List<SceneObject>();
        CollectActivation(root, changed);
        // Objects that went inactive: their live components are disabled.
        foreach (var obj in changed)
        {
            if (!obj.activeInHierarchy)
            {
                RefreshAll(obj);
            }
        }
        // Objects that went active: every component is created first, then enabled.
        foreach (var obj in changed)
        {
            // Tested again in both passes, because a callback run since the collection may have
            // switched the object off.
            if (obj.activeInHierarchy)
            {
                CreateComponents(obj);
            }
        }
        foreach (var obj in changed)
        {
            if (obj.activeInHierarchy)
            {
                RefreshAll(obj);
            }
        }
        // Emptying the list also hands the scratch back to the next call.
        changed.Clear();
    }

    // By index: a callback may add a component to the object (it is then visited too).
    private void RefreshAll(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            RefreshLive(list[i]);
        }
    }

    /// <summary>
    /// Walks parents before children, since each child reads the flag its parent has just been
    /// given. Switching off a parent lists it and its active children; a child whose own ActiveSelf
    /// is false was already inactive and is not listed.
    /// </summary>
    private static void CollectActivation(SceneObject obj, List<SceneObject> changed)
    {
        var parent = obj.Transform.parent;
        bool parentActive = parent is null ? obj.Scene is not null : parent.SceneObject.activeInHierarchy;
        bool active = parentActive && obj.ActiveSelf && !obj.IsDestroyed && obj.Scene is not null;
        if (active != obj.activeInHierarchy)
        {
            obj.activeInHierarchy = active;
            changed.Add(obj);
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActivation(children[i].SceneObject, changed);
        }
    }

    private void CreateComponents(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Components added by an OnCreate arrive here already created and are skipped. If an
            // OnCreate deactivates the object, the remaining components stay uncreated until it is
            // next activated.
            if (c.created || c.IsDestroyed || !obj.activeInHierarchy)
            {
                continue;
            }
            // Set before the call, so a re-entrant refresh cannot run OnCreate twice.
            c.created = true;
            try
            {
                c.OnCreate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    /// <summary>Brings a component's live state (enabled, on an active object, not destroyed) up to date.</summary>
    internal void RefreshLive(Component c)
    {
        // A disabled component on an active object is created but not live: OnCreate has run,
        // OnEnable waits until Enabled turns true.
        bool shouldLive = c.created && c.Enabled && !c.IsDestroyed && c.SceneObject.activeInHierarchy;
        if (shouldLive == c.live)
        {
            return;
        }
        // Stored before the callbacks, so a nested call that finds the same state returns at once.
        c.live = shouldLive;
        if (shouldLive)
        {
            try
            {
                c.OnEnable();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
            // OnEnable may have disabled or destroyed its own component; the nested call has then
            // already handled the stop, and scheduling here would undo it.
            if (!c.live)
            {
                return;
            }
            if (!c.started)
            {
                // The flag keeps a component toggled off and on before RunStarts from being queued
                // twice.
                if (!c.pendingStart)
                {
                    c.pendingStart = true;
                    pendingStart.Add(c);
                }
            }
            else
            {
                Schedule(c);
            }
        }
        else
        {
            Unschedule(c);
            try
            {
                c.OnDisable();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    /// <summary>
    /// On an inactive object nothing runs yet: CreateComponents picks the component up when the
    /// object is activated.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.activeInHierarchy)
        {
            return;
        }
        c.created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
        RefreshLive(c);
    }

    /// <summary>An object left the scene: everything under it stops.</summary>
    internal void Deactivate(SceneObject root)
    {
        var changed = new List<SceneObject>();
        CollectDeactivation(root, changed);
        foreach (var obj in changed)
        {
            foreach (var c in obj.components)
            {
                RefreshLive(c);
            }
        }
    }

    /// <summary>
    /// Unlike CollectActivation, clears the flags without consulting parent or scene, and lists
    /// only objects that were active.
    /// </summary>
    private static void CollectDeactivation(SceneObject obj, List<SceneObject> changed)
    {
        if (obj.activeInHierarchy)
        {
            obj.activeInHierarchy = false;
            changed.Add(obj);
        }
        foreach (var child in obj.Transform.children)
        {
            CollectDeactivation(child.SceneObject, changed);
        }
    }

    /// <summary>
    /// Destroys an object and its hierarchy: it compares equal to null at once, stops at once,
    /// and is removed at the end of the frame (immediately outside play).
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        // Marking comes first: RefreshHierarchy computes every marked object as inactive, so
        // OnDisable runs before any OnDestroy.
        MarkDestroyed(obj);
        if (obj.Scene is not null)
        {
            RefreshHierarchy(obj);
        }
        if (IsPlaying)
        {
            destroyQueue.Add(obj);
        }
        else
        {
            Remove(obj);
        }
    }

    /// <summary>Destroys one component (not a transform).</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        component.IsDestroyed = true;
        RefreshLive(component);
        // OnDestroy pairs with OnCreate, so a component that was never created gets neither.
        if (component.created)
        {
            try
            {
                component.OnDestroy();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, component);
            }
        }
        component.SceneObject.components.Remove(component);
        component.SceneObject.Resummarise();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.components)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in obj.Transform.children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }
        // Works on a copy, so an object destroyed from an OnDestroy callback joins the emptied
        // queue and is removed at the next flush.
        destroySwap.Clear();
        destroySwap.AddRange(destroyQueue);
        destroyQueue.Clear();
        foreach (var obj in destroySwap)
        {
            Remove(obj);
        }
    }

    private void Remove(SceneObject obj)
    {
        // Runs while the parent link and Scene are still set, so callbacks can read them;
        // RemoveRoot below also needs Scene, which is why ClearScene comes last.
        RunOnDestroy(obj);
        var t = obj.Transform;
        if (t.parent is not null)
        {
            t.parent.children.Remove(t);
            t.parent = null;
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }
        ClearScene(obj);
    }

    /// <summary>
    /// Goes depth first: children are finished before their parent's components, and systems hear
    /// of an object after its own components.
    /// </summary>
    private void RunOnDestroy(SceneObject obj)
    {
        foreach (var child in obj.Transform.children)
        {
            RunOnDestroy(child.SceneObject);
        }
        foreach (var c in obj.components)
        {
            if (!c.created)
            {
                continue;
            }
            c.created = false;
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
        for (int si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            // The engine's own slots stay null until their system is first asked for.
            if (s is null)
            {
                continue;
            }
            try
            {
                s.ObjectDestroyed(obj);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, s);
            }
        }
    }

    private static void ClearScene(SceneObject obj)
    {
        obj.Scene = null;
        foreach (var child in obj.Transform.children)
        {
            ClearScene(child.SceneObject);
        }
    }
}
