namespace ArmyRunner.Engine;

/// <summary>
/// Finds bodies that follow transforms inside the hierarchy of another moving body, and marks
/// both for the serial part of the walk after each step (<see cref="PhysicsBody.SerialPull"/>):
/// writing the outer body's pose marks the inner body's transforms dirty and tells the inner
/// body, and the inner body's own pose is read under the outer one, so the two cannot be
/// written on different threads. Asked where such a pair can arise (a body starts following a
/// transform, a transform changes parent); the mark stays for the body's life. Static bodies
/// are never written after a step, so a static body above a moving one pairs with nothing.
/// </summary>
internal static class BodyNesting
{
    /// <summary><paramref name="body"/> now follows <paramref name="t"/>.</summary>
    public static void WatcherAdded(Transform t, PhysicsBody body)
    {
        // Bodies on the transform itself and above it.
        for (var a = t; a is not null; a = a.parent)
        {
            var first = a.FirstWatcher;
            if (first is null)
            {
                continue;
            }
            PairAbove(first, body, sameTransform: ReferenceEquals(a, t));
            var more = a.MoreWatchers;
            if (more is not null)
            {
                for (int i = 0; i < more.Count; i++)
                {
                    PairAbove(more[i], body, sameTransform: ReferenceEquals(a, t));
                }
            }
        }
        if (!body.IsStatic)
        {
            MarkBelow(t, body);
        }
    }

    /// <summary><paramref name="t"/> was moved under a new parent (or made a root).</summary>
    public static void Reparented(Transform t)
    {
        for (var a = t.parent; a is not null; a = a.parent)
        {
            var first = a.FirstWatcher;
            if (first is null)
            {
                continue;
            }
            if (!first.IsStatic)
            {
                MarkSubtree(t, first);
            }
            var more = a.MoreWatchers;
            if (more is not null)
            {
                for (int i = 0; i < more.Count; i++)
                {
                    if (!more[i].IsStatic)
                    {
                        MarkSubtree(t, more[i]);
                    }
                }
            }
        }
    }

    private static void PairAbove(PhysicsBody above, PhysicsBody body, bool sameTransform)
    {
        if (ReferenceEquals(above, body))
        {
            return;
        }
        if (!above.IsStatic || (sameTransform && !body.IsStatic))
        {
            above.SerialPull = true;
            body.SerialPull = true;
        }
    }

    // Every other body following a transform strictly below t pairs with `outer`.
    private static void MarkBelow(Transform t, PhysicsBody outer)
    {
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkSubtree(children[i], outer);
        }
    }

    // Every other body following t or a transform below it pairs with `outer`.
    private static void MarkSubtree(Transform t, PhysicsBody outer)
    {
        MarkWatchers(t, outer);
        MarkBelow(t, outer);
    }

    private static void MarkWatchers(Transform t, PhysicsBody outer)
    {
        var first = t.FirstWatcher;
        if (first is null)
        {
            return;
        }
        Mark(first, outer);
        var more = t.MoreWatchers;
        if (more is not null)
        {
            for (int i = 0; i < more.Count; i++)
            {
                Mark(more[i], outer);
            }
        }
    }

    private static void Mark(PhysicsBody inner, PhysicsBody outer)
    {
        if (!ReferenceEquals(inner, outer))
        {
            inner.SerialPull = true;
            outer.SerialPull = true;
        }
    }
}
