using System.Globalization;
using ArmyRunner.Engine;

/// <summary>
/// The game's lines on the developer overlay (F1): the match state, the level as the player
/// sees it and its index, the seed, the fighters alive, the score and the coins. They are
/// built only when the overlay asks (a few times a second); the fighters are counted into
/// lists kept for reuse.
/// </summary>
public sealed class DebugInfoLines : Component
{
    public CoreController? core;
    public ScoreController? score;
    public AppController? app;

    private readonly List<PlayerSoldier> soldiers = new(256);
    private readonly List<EnemySoldier> enemies = new(256);
    private Action<List<string>>? addLines;
    private EngineStats? stats;

    protected override void OnEnable()
    {
        addLines ??= AddLines;
        stats = EngineStats.Of(Runtime);
        stats.DebugLines += addLines;
    }

    protected override void OnDisable()
    {
        if (stats is not null)
        {
            stats.DebugLines -= addLines;
            stats = null;
        }
    }

    /// <summary>Name of the match's current state ("none" before the first warm-up).</summary>
    public static string StateName(CoreController core)
    {
        ArgumentNullException.ThrowIfNull(core);
        var state = core.GameStateMachine.CurrentState;
        if (state is null)
        {
            return "none";
        }
        if (ReferenceEquals(state, core.GS_WARMUP))
        {
            return nameof(core.GS_WARMUP);
        }
        if (ReferenceEquals(state, core.GS_STARTED))
        {
            return nameof(core.GS_STARTED);
        }
        if (ReferenceEquals(state, core.GS_WON))
        {
            return nameof(core.GS_WON);
        }
        return ReferenceEquals(state, core.GS_GAME_OVER) ? nameof(core.GS_GAME_OVER) : "unknown";
    }

    private void AddLines(List<string> lines)
    {
        var c = CultureInfo.InvariantCulture;
        if (core != null)
        {
            lines.Add("match " + StateName(core));
            lines.Add(string.Format(c, "level {0} (index {1}), seed {2}", core.CurrentLevelIdx + 1, core.CurrentLevelIdx, core.CurrentSeed));
            CountFighters(core.DynamicContainer, out int soldierCount, out int enemyCount);
            lines.Add(string.Format(c, "fighters {0} ({1} soldiers, {2} enemies)", soldierCount + enemyCount, soldierCount, enemyCount));
        }
        string scoreText = score == null ? "n/a" : score.Score.ToString(c);
        string coinsText = app != null && app.savedDataController != null ? app.GetCurrencies().ToString(c) : "n/a";
        lines.Add("score " + scoreText + ", coins " + coinsText);
        if (core != null)
        {
            // What the camera sees at the leader's depth: where a placed soldier can still be on screen.
            var camera = Camera.Main;
            var leader = core.CurrentPlayer;
            if (camera != null && leader != null)
            {
                var bounds = CameraUtils.GetCamBounds(camera, leader.Transform.Position.Z);
                lines.Add(string.Format(c, "view at leader: top {0:0.0}, bottom {1:0.0}", bounds.top, bounds.bottom));
            }
        }
    }

    private void CountFighters(Transform? dynamic, out int soldierCount, out int enemyCount)
    {
        soldierCount = 0;
        enemyCount = 0;
        if (dynamic == null)
        {
            return;
        }
        soldiers.Clear();
        enemies.Clear();
        dynamic.SceneObject.GetComponentsInChildren(false, soldiers);
        dynamic.SceneObject.GetComponentsInChildren(false, enemies);
        foreach (var s in soldiers)
        {
            if (IsAlive(s.soldierBehaviour))
            {
                soldierCount++;
            }
        }
        foreach (var e in enemies)
        {
            if (IsAlive(e.soldierBehaviour))
            {
                enemyCount++;
            }
        }
        soldiers.Clear();
        enemies.Clear();
    }

    private static bool IsAlive(SoldierBehaviour? behaviour)
    {
        var life = behaviour != null && behaviour.character != null ? behaviour.character.lifehandler : null;
        return life == null || life.Alive;
    }
}
