/*
 * Holds one template's numbers as plain public fields, one instance per fighter kind in UnitsFile.
 * A freshly constructed instance carries the initial values below, and each ValidRange states the
 * limits of the field under it.
 */
using ArmyRunner.Engine;

/// <summary>The tuning of one fighter template, read from assets/units.json.</summary>
[Serializable]
public sealed class UnitTuning
{
    [ValidRange(1, 10000)]
    public int hp = 1;
    [ValidRange(0.05, 5)]
    public float radius = 0.35f;
    [ValidRange(0.1, 10)]
    public float size = 1f;
    [ValidRange(0, 50)]
    public float moveSpeed = 6f;
    [ValidRange(0.01, 10)]
    public float damageDelay = 0.3f;
    [ValidRange(0, 100)]
    public float activateRadius = 10f;
    [ValidRange(0.01, 10)]
    public float maxCheckDelay = 0.3f;
    [ValidRange(0, 600)]
    public float autoDestroyDelay = 6f;
    public bool lockTarget;
    public bool dieOnObstacles = true;
    [ValidRange(0, 10000)]
    public int scoreOnKill = 1;
    [ValidRange(0, 1000)]
    public int currenciesOnKill = 1;
    /// <summary>
    /// Null unless set, so readers must handle a template without it.
    /// </summary>
    public ScalePerHpDef? scalePerHp;
}
