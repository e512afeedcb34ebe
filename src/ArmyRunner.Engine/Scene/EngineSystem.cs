namespace ArmyRunner.Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, UI, audio, rendering). An engine
/// makes its systems when it is made, in one declared order (see <see cref="EngineRuntime(IReadOnlyList{EngineSystem})"/>),
/// and calls them in that order at the points of the frame named below.
/// </summary>
public abstract class EngineSystem
{
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>After the components' physics-step callbacks: advance the simulation one step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the step: deliver contacts and the like.</summary>
    public virtual void AfterFixedStep() { }

    /// <summary>After the late-frame callbacks, before rendering.</summary>
    public virtual void LateFrame() { }

    /// <summary>Draw the frame (headless hosts add no system that draws).</summary>
    public virtual void Render() { }

    /// <summary>A scene object is being removed for good.</summary>
    public virtual void ObjectDestroyed(SceneObject obj) { }

    public virtual void Shutdown() { }
}
