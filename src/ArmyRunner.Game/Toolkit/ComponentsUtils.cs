/*
 * Fills a component reference by searching the same object, its children or its parents, depending
 * on the method. A reference that is already set is kept and no search is made, so values assigned
 * with the scene win. A failed search neither logs nor throws: the result is false, and the next
 * call searches again.
 */
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Fills component references from the hierarchy when they were not set with the scene.</summary>
public static class ComponentsUtils
{
    /// <summary>
    /// Searches at every call and may return null despite its name.
    /// </summary>
    public static T? GetRequiredComponent<T>(Component parent) where T : Component
        => parent.GetComponent<T>();

    public static bool GetRequiredComponent<T>(Component parent, ref T? componentToFind) where T : Component
    {
        if (componentToFind != null)
        {
            return true;
        }
        componentToFind = GetRequiredComponent<T>(parent);
        return componentToFind != null;
    }

    public static bool GetRequiredComponentInChildren<T>(Component parent, ref T? componentToFind) where T : Component
    {
        if (componentToFind != null)
        {
            return true;
        }
        componentToFind = parent.GetComponentInChildren<T>(true);
        return componentToFind != null;
    }

    public static bool GetRequiredComponentInParent<T>(Component parent, ref T? componentToFind) where T : Component
    {
        if (componentToFind != null)
        {
            return true;
        }
        componentToFind = parent.GetComponentInParent<T>(true);
        return componentToFind != null;
    }
}
