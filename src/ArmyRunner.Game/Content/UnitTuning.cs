/// <summary>The tuning of one fighter template, read from assets/units.json.</summary>
[Serializable]
public sealed class UnitTuning
{
    public int hp = 1;
    public float radius = 0.35f;
    public float size = 1f;
    public float moveSpeed = 6f;
    public float damageDelay = 0.3f;
    public float activateRadius = 10f;
    public float maxCheckDelay = 0.3f;
    public float autoDestroyDelay = 6f;
    public bool lockTarget;
    public bool dieOnObstacles = true;
    public int scoreOnKill = 1;
    public int currenciesOnKill = 1;
    public ScalePerHpDef? scalePerHp;
}
