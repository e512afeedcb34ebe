using ArmyRunner.Engine;
using ZORV.KestroToolkit.Pooling;

namespace ZORV.KestroToolkit;

/// <summary>Releases its object (back to its pool, or destroys it) after a delay; restarts on reuse.</summary>
public sealed class DelayedDestroy : Component, PooledObjectListener
{
    public float delay;
    public bool unscaledTime;
    private float remainingDelay;

    protected override void OnStart() => remainingDelay = delay;

    public void OnReset() => remainingDelay = delay;

    public void OnRelease() { }

    protected override void OnUpdate()
    {
        var clock = Runtime.Clock;
        remainingDelay -= unscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (remainingDelay <= 0f)
        {
            PoolsManager.ReleaseObject(SceneObject);
        }
    }
}
