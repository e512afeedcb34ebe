/*
 * Holds fixed colours as static values, created once and not reassigned; each gives red, green and
 * blue between 0 and 1.
 */
using ArmyRunner.Engine;

/// <summary>
/// The game's colours. The two teams are blue and orange, a pair that players with the common
/// colour-vision deficiencies still tell apart; shapes differ too (helmets against horns).
/// </summary>
public static class Palette
{
    public static readonly Color PlayerBody = new(0.16f, 0.42f, 0.92f);
    public static readonly Color PlayerHead = new(0.93f, 0.80f, 0.66f);
    public static readonly Color PlayerHelmet = new(0.10f, 0.26f, 0.62f);
    public static readonly Color LeaderCrown = new(0.98f, 0.80f, 0.18f);
    /// <summary>
    /// Far from PlayerBody in both red (0.96 against 0.16) and blue (0.10 against 0.92); keep that
    /// distance when retuning either team.
    /// </summary>
    public static readonly Color EnemyBody = new(0.96f, 0.52f, 0.10f);
    public static readonly Color EnemyHead = new(0.55f, 0.30f, 0.12f);
    public static readonly Color EnemyHorn = new(0.98f, 0.93f, 0.80f);
    /// <summary>
    /// LevelTheme carries its own track, edge and path colours and paints them over the materials
    /// it is given, so a change here does not show on those once it has run.
    /// </summary>
    public static readonly Color Track = new(0.55f, 0.72f, 0.42f);
    public static readonly Color TrackEdge = new(0.42f, 0.56f, 0.33f);
    public static readonly Color Path = new(0.80f, 0.72f, 0.52f);
    public static readonly Color Obstacle = new(0.35f, 0.33f, 0.40f);
    public static readonly Color Spike = new(0.82f, 0.84f, 0.88f);
    public static readonly Color Stone = new(0.72f, 0.70f, 0.66f);
    public static readonly Color Roof = new(0.60f, 0.22f, 0.22f);
    /// <summary>
    /// Same numbers as PlayerBody but written out separately, so recolouring the player's team
    /// means changing both.
    /// </summary>
    public static readonly Color Flag = new(0.16f, 0.42f, 0.92f);
    public static readonly Color SunlitStone = new(1f, 0.88f, 0.58f);
    public static readonly Color Gate = new(0.30f, 0.20f, 0.14f);
    public static readonly Color Tower = new(0.50f, 0.34f, 0.24f);
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);
    public static readonly Color Spark = new(1f, 0.85f, 0.35f);
    public static readonly Color Dust = new(0.85f, 0.82f, 0.78f);
}
