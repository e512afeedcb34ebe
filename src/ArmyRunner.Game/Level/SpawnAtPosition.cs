using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Places objects on a section at warm-up: at every slot of its pattern, one template drawn by
/// weight with the match's seeded generator, facing against the spawner's forward direction.
/// </summary>
public sealed class SpawnAtPosition : CoreBehaviour
{
    /// <summary>A weighted template.</summary>
    [Serializable]
    public sealed class TreePoolElem : RandomPoolElement<SceneObject?>
    {
    }

    public List<TreePoolElem> prefabsPool = new();
    public PositionsDef? positions;

    /// <summary>One weighted draw per slot, then a plain instance under this spawner at the slot.</summary>
    public void Spawn(Random random)
    {
        if (positions == null)
        {
            Log.Error("SpawnAtPosition has no positions pattern: nothing spawned", this);
            return;
        }
        var facing = MathUtil.LookRotation(Vector3.Transform(-Vector3.UnitZ, Transform.Rotation), Vector3.UnitY);
        int missing = 0;
        ForeachSpawnPos(position =>
        {
            var template = RandomPoolUtils.DrawElementFromPool<TreePoolElem, SceneObject?>(random, prefabsPool);
            if (template == null)
            {
                missing++;
                return;
            }
            var copy = Runtime.Instantiate(template, position, facing, Transform);
            copy.SetActive(true);
        });
        if (missing > 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"SpawnAtPosition: prefabsPool gave no template for {missing} slot(s) (empty pool, no positive weight or a null template)"), this);
        }
    }

    /// <summary>The world position of every slot (spawner position + spawner rotation × local slot; scale not applied).</summary>
    public void ForeachSpawnPos(Action<Vector3> spawnAction)
    {
        if (positions == null)
        {
            return;
        }
        int n = positions.GetMaxCount();
        if (n <= 0)
        {
            return;
        }
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            spawnAction(origin + Vector3.Transform(positions.GetLocalPositionIndex(i), rotation));
        }
    }
}
