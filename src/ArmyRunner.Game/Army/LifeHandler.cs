using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Whole hit points with a change and a death event, a death effect, and optional death by
/// contact with an enabled <see cref="DeathZone"/>.
/// </summary>
public sealed class LifeHandler : Component
{
    public int initHp;

    /// <summary>Effect played where the owner dies (a pooled copy that outlives it); may be empty.</summary>
    [Authored]
    internal FX? deathFx;

    [Authored]
    internal bool destroyOnDeath;

    [Authored]
    internal bool dieOnObstacles;

    public SceneEvent onDie = new();
    public SceneEvent onHpChanged = new();

    public int CurrentHp { get; set; }

    public bool Alive => CurrentHp > 0;

    /// <summary>True once <see cref="CurrentHp"/> holds the creation value (components of one object are created in any order).</summary>
    internal bool HpInitialised { get; private set; }

    protected override void OnCreate()
    {
        CurrentHp = initHp;
        HpInitialised = true;
    }

    public void TakeDamage(int damages)
    {
        if (CurrentHp <= 0)
        {
            return;
        }
        // Widened so that int.MaxValue (instant death) and negative amounts cannot overflow.
        CurrentHp = (int)Math.Max(0L, (long)CurrentHp - damages);
        onHpChanged.Invoke();
        if (CurrentHp > 0)
        {
            return;
        }
        // The burst first, while the object still stands where it fell: a listener of onDie
        // (the character itself) destroys it, and a destroyed spawner places the burst nowhere.
        var parent = Transform.Parent;
        FX.TryPlayInstance(deathFx, SceneObject, parent != null ? parent.SceneObject : null);
        onDie.Invoke();
        if (destroyOnDeath)
        {
            Runtime.Destroy(SceneObject);
        }
    }

    /// <summary>Kills the owner when <paramref name="other"/> or an ancestor carries an enabled <see cref="DeathZone"/>.</summary>
    public void CheckDeath(SceneObject other)
    {
        if (!dieOnObstacles || other == null)
        {
            return;
        }
        var zone = other.GetComponentInParent<DeathZone>();
        if (zone != null && zone.Enabled)
        {
            TakeDamage(int.MaxValue);
        }
    }

    protected override void OnTriggerContact(SceneObject other) => CheckDeath(other);

    protected override void OnCollisionContact(SceneObject other) => CheckDeath(other);
}
