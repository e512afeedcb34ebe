/*
 * Provides events that hold their listeners in an array which is replaced, never altered, when one
 * is added or removed. The four event classes differ only in the number of arguments and leave the
 * array work to ListenerArrays. Invoke walks the array it found at the start and hands an
 * exception from a listener to Report before going on to the next. Subscribing therefore costs an
 * allocation and a copy, while raising needs neither.
 */
namespace ArmyRunner.Engine;

/// <summary>
/// A scene event without arguments: listeners are called synchronously in the order they were
/// added. A listener that throws is logged and the others still run. Raising allocates nothing.
/// </summary>
public sealed class SceneEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <summary>
    /// Duplicates are not filtered: a listener added twice is called twice and counts as two.
    /// </summary>
    public void AddListener(Action listener) => listeners = ListenerArrays.Add(listeners, listener);

    public void RemoveListener(Action listener) => listeners = ListenerArrays.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        // The local keeps this raise on one array. Listeners added during it wait for the next
        // raise, and those removed during it are still called if their turn has not come.
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception ex)
            {
                ListenerArrays.Report(ex, current[i]);
            }
        }
    }
}

/// <summary>A scene event with one argument.</summary>
public class SceneEvent<T1>
{
    private Action<T1>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T1> listener) => listeners = ListenerArrays.Add(listeners, listener);

    /// <summary>
    /// Removing a listener that is not present leaves the event as it was.
    /// </summary>
    public void RemoveListener(Action<T1> listener) => listeners = ListenerArrays.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T1 arg1)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](arg1);
            }
            catch (Exception ex)
            {
                ListenerArrays.Report(ex, current[i]);
            }
        }
    }
}

/// <summary>A scene event with two arguments.</summary>
public class SceneEvent<T1, T2>
{
    private Action<T1, T2>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T1, T2> listener) => listeners = ListenerArrays.Add(listeners, listener);

    public void RemoveListener(Action<T1, T2> listener) => listeners = ListenerArrays.Remove(listeners, listener);

    /// <summary>
    /// A raise already under way still finishes with its old array.
    /// </summary>
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T1 arg1, T2 arg2)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](arg1, arg2);
            }
            catch (Exception ex)
            {
                // Catching inside the loop, not around it, is what lets the remaining listeners
                // run.
                ListenerArrays.Report(ex, current[i]);
            }
        }
    }
}

/// <summary>A scene event with three arguments.</summary>
public class SceneEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T1, T2, T3> listener) => listeners = ListenerArrays.Add(listeners, listener);

    public void RemoveListener(Action<T1, T2, T3> listener) => listeners = ListenerArrays.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](arg1, arg2, arg3);
            }
            catch (Exception ex)
            {
                ListenerArrays.Report(ex, current[i]);
            }
        }
    }
}

internal static class ListenerArrays
{
    public static T[] Add<T>(T[] array, T item)
    {
        var copy = new T[array.Length + 1];
        Array.Copy(array, copy, array.Length);
        copy[^1] = item;
        return copy;
    }

    public static T[] Remove<T>(T[] array, T item) where T : Delegate
    {
        // Delegates are equal when method and target match, so a newly made delegate to the same
        // method on the same object is found. Only the first match goes; a listener added twice
        // stays once.
        int index = Array.IndexOf(array, item);
        if (index < 0)
        {
            return array;
        }
        var copy = new T[array.Length - 1];
        Array.Copy(array, 0, copy, 0, index);
        // Closes the gap: removing index 1 of three copies one entry before it, then the one entry
        // from index 2 into slot 1.
        Array.Copy(array, index + 1, copy, index, array.Length - index - 1);
        return copy;
    }

    /// <summary>
    /// Target is the object the listener is bound to, and null for a static method.
    /// </summary>
    public static void Report(Exception ex, Delegate listener)
        => Log.Exception(ex, listener.Target);
}
