namespace ZORV.KestroToolkit;

/// <summary>One weighted entry of a random pool; entries weighing less than 1 are never drawn.</summary>
[Serializable]
public class RandomPoolElement<T>
{
    public T element = default!;
    public int weight = 1;
}
