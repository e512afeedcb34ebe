using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>
/// Where the crowd tests place their fighters: two fronts of the real soldier and enemy
/// templates, four times as wide as deep, 3 units apart, soldier and enemy in turn.
/// </summary>
internal static class ClashFronts
{
    private const float Spacing = 0.9f;

    public static IEnumerable<(SceneObject Template, Vector3 Position)> Layout(GameScene scene, int fighters)
    {
        var soldier = scene.Content.Template("Soldier")!;
        var enemy = scene.Content.Template("Enemy")!;
        int perSide = fighters / 2;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(perSide * 4f));
        for (int i = 0; i < perSide; i++)
        {
            float x = ((i % columns) - (columns / 2f)) * Spacing;
            float z = (i / columns) * Spacing;
            yield return (soldier, new Vector3(x, 0f, -1.5f - z));
            yield return (enemy, new Vector3(x, 0f, 1.5f + z));
        }
    }

    /// <summary>
    /// A copy of a fighter template under the scene's dynamic root that stays in the fight: as
    /// many hit points as asked, and a soldier that never leaves for want of an enemy.
    /// </summary>
    public static SceneObject SpawnStaying(HeadlessHost host, SceneObject template, GameScene scene, Vector3 position, int hitPoints)
    {
        var copy = host.Runtime.Instantiate(template, position, scene.Dynamic);
        copy.GetComponent<LifeHandler>()!.CurrentHp = hitPoints;
        var soldier = copy.GetComponent<PlayerSoldier>();
        if (soldier != null)
        {
            soldier.autoDestroyDelay = float.PositiveInfinity;
        }
        return copy;
    }
}
