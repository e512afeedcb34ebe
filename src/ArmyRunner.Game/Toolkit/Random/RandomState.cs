namespace ZORV.KestroToolkit;

/// <summary>The complete state of a generator, as bytes (its layout is the generator's business).</summary>
public readonly struct RandomState
{
    public readonly byte[] State;

    public RandomState(byte[] state)
    {
        State = state;
    }
}
