using ZORV.KestroToolkit.FSM;

/// <summary>A match state; it may name who receives touches while it is current.</summary>
public sealed class GameStateType : StateBase<GameStateType>
{
    public Func<IInputsListener?>? getInputsListenerFunc;
}
