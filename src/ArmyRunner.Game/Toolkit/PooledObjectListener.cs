namespace ZORV.KestroToolkit;

/// <summary>A component inside a pooled object that reacts when the object is reused or released.</summary>
public interface PooledObjectListener
{
    void OnRelease();

    void OnReset();
}
