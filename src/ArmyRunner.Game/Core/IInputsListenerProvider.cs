/// <summary>Names who receives touches now (the match controller: the leader while a match runs, else nobody).</summary>
public interface IInputsListenerProvider
{
    IInputsListener? GetCurrentInputsListener();
}
