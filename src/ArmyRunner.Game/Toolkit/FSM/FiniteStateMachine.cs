using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.FSM;

/// <summary>
/// Holds one current state and when it was entered (engine game time). Setting a state leaves
/// the current one and enters the new one, even when they are the same; null is ignored.
/// </summary>
public class FiniteStateMachine<StateType> where StateType : StateBase<StateType>
{
    private float currentStateStartTime;

    public StateType? CurrentState { get; set; }

    public void SetState(StateType? state)
    {
        if (state is null)
        {
            return;
        }
        CurrentState?.Leave();
        currentStateStartTime = Now;
        CurrentState = state;
        state.Enter();
    }

    /// <summary>Runs the current state's update, then at most one timed transition.</summary>
    public void Update()
    {
        if (CurrentState is null)
        {
            return;
        }
        CurrentState.Update();
        var state = CurrentState;
        if (state.NextState is null)
        {
            return;
        }
        if (GetCurrentStateDuration() >= state.MaxDuration)
        {
            SetState((StateType)state.NextState);
        }
    }

    public float GetCurrentStateDuration() => Now - currentStateStartTime;

    private static float Now => EngineRuntime.CurrentOrNull?.Clock.Time ?? 0f;
}
