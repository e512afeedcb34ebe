namespace ZORV.KestroToolkit.FSM;

/// <summary>A state with optional enter, update and leave actions and an optional timed transition.</summary>
public class StateBase<T> where T : StateBase<T>
{
    public float MaxDuration { get; set; }

    public StateBase<T>? NextState { get; set; }

    public Action? startAction;
    public Action? updateAction;
    public Action? leaveAction;

    public void Enter() => startAction?.Invoke();

    public void Update() => updateAction?.Invoke();

    public void Leave() => leaveAction?.Invoke();

    public void SetAutoTransition(StateBase<T>? nextState, float duration)
    {
        MaxDuration = duration;
        NextState = nextState;
    }
}
