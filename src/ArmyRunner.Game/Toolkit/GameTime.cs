using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// Scaled game time as gameplay code reads it: the time of the physics step while steps run,
/// the frame's time otherwise (so several steps of one frame see their own times).
/// </summary>
public static class GameTime
{
    public static float Now => Of(EngineRuntime.Current.Clock);

    public static float Of(GameClock clock) => clock.InFixedStep ? clock.FixedTime : clock.Time;
}
