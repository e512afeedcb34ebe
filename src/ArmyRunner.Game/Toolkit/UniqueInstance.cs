using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// A component of which one instance per scene is reached from anywhere through
/// <see cref="Instance"/>. The first live instance registers; a later one while it lives logs a
/// warning and is not registered, but still initialises itself.
/// </summary>
public abstract class UniqueInstance<T> : Component where T : UniqueInstance<T>
{
    /// <summary>The registered instance of the running engine, or null. A destroyed one compares equal to null.</summary>
    public static T? Instance => EngineRuntime.CurrentOrNull?.GetSingleton<T>();

    protected override void OnCreate()
    {
        var runtime = Runtime;
        var registered = runtime.GetSingleton<T>();
        if (registered != null)
        {
            Log.Warning("There is more than one instance of type " + typeof(T).FullName, this);
        }
        else
        {
            runtime.SetSingleton((T)this);
        }
        AwakeInstance();
    }

    /// <summary>Initialisation of the derived class, run at creation (also for a duplicate).</summary>
    protected virtual void AwakeInstance() { }
}
