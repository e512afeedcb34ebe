using ArmyRunner.Engine;

/// <summary>The physics layers of the game and which of them collide.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Obstacle = 11;
    public const int Goal = 12;

    public static int PlayerMask => 1 << Player;

    public static int EnemyMask => 1 << Enemy;

    public static void Register(PhysicsLayers layers)
    {
        layers.SetName(Ground, "Ground");
        layers.SetName(Player, "Player");
        layers.SetName(Enemy, "Enemy");
        layers.SetName(Obstacle, "Obstacle");
        layers.SetName(Goal, "Goal");
        // Fighters are held on the ground plane by their controllers: no contacts with it needed.
        layers.IgnoreLayerCollision(Ground, Player);
        layers.IgnoreLayerCollision(Ground, Enemy);
        layers.IgnoreLayerCollision(Ground, Obstacle);
        layers.IgnoreLayerCollision(Ground, Goal);
        layers.IgnoreLayerCollision(Ground, Ground);
        layers.IgnoreLayerCollision(Obstacle, Obstacle);
        layers.IgnoreLayerCollision(Goal, Enemy);
    }
}
