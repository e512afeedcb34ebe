/// <summary>The tuning of an enemy tower, read from assets/units.json.</summary>
[Serializable]
public sealed class SpawnerTuning
{
    public int hp = 12;
    public float activateRadius = 16f;
    public float spawnDelay = 2.5f;
    public float spawnCount = 3f;
    public float spawnBatchsCount = 4f;
    public string spawns = "Enemy";
}
