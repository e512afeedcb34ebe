using ArmyRunner.Engine;

/// <summary>Makes its object attackable: the hit points strikes reduce and the surface attackers run to.</summary>
public sealed class SoldierTarget : Component
{
    public LifeHandler? lifehandler;

    /// <summary>Its local x scale is the target's size when it has no collider.</summary>
    public SceneObject? scaleTransform;

    /// <summary>The surface attackers run to; may be empty.</summary>
    public Collider? collider;

    /// <summary>A finder that holds this target alive never looks for another.</summary>
    public bool LockTargetOnceTargeted;

    /// <summary>Current hit points (0 without a life component).</summary>
    public int CurrentHp => lifehandler != null ? lifehandler.CurrentHp : 0;
}
