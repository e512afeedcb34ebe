using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Spawns one child instance of a template object.</summary>
public sealed class PrefabSpawner : GenericPrefabSpawner<Transform>
{
}
