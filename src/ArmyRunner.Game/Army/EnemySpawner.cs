using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>Releases batches of enemies at a point while its target finder sees something.</summary>
public sealed class EnemySpawner : Component
{
    public TargetFinder? targetFinder;
    public EnemySoldier? prefabToSpawn;
    public SceneObject? spawnPos;

    /// <summary>Minimum seconds between two batches.</summary>
    public float spawnDelay;

    /// <summary>Soldiers per batch: soldiers are added while fewer than this are placed (2.5 gives 3).</summary>
    public float spawnCount;

    /// <summary>Number of batches; exactly -1 means no limit.</summary>
    public float spawnBatchsCount;

    private float lastSpawn;
    private int spawnedBatch;

    /// <summary>Master switch, driven by the match (off while the match is frozen).</summary>
    public bool Active = true;

    internal int SpawnedBatch => spawnedBatch;

    protected override void OnUpdate()
    {
        if (!Active || targetFinder == null || targetFinder.CurrentTarget == null)
        {
            return;
        }
        if (!(spawnBatchsCount == -1f || spawnBatchsCount > spawnedBatch))
        {
            return;
        }
        if (GameTime.Now - lastSpawn > spawnDelay)
        {
            Spawn();
        }
    }

    public void Spawn()
    {
        if (spawnCount > 0f && prefabToSpawn != null)
        {
            var position = (spawnPos != null ? spawnPos : SceneObject).Transform.Position;
            var parent = Transform.Parent;
            for (int placed = 0; placed < spawnCount; placed++)
            {
                Runtime.Instantiate(prefabToSpawn, position, parent);
            }
        }
        lastSpawn = GameTime.Now;
        spawnedBatch++;
    }
}
