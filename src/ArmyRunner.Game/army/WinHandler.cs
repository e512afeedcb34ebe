using ArmyRunner.Engine;

/// <summary>Reports the goal reached and the win.</summary>
public sealed class WinHandler : CoreBehaviour
{
    public SceneEvent onReachEnd = new();
    public SceneEvent onWin = new();
}
