using ArmyRunner.Engine;

/// <summary>The tuning of an enemy tower, read from assets/units.json.</summary>
[Serializable]
public sealed class SpawnerTuning
{
    [ValidRange(1, 10000)]
    public int hp = 12;
    [ValidRange(0, 100)]
    public float activateRadius = 16f;
    [ValidRange(0.1, 600)]
    public float spawnDelay = 2.5f;
    [ValidRange(0, 50)]
    public float spawnCount = 3f;
    [ValidRange(-1, 1000)]
    public float spawnBatchsCount = 4f;
    public string spawns = "Enemy";
}
