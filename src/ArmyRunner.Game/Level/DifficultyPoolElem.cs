using ZORV.KestroToolkit;

/// <summary>A weighted section difficulty.</summary>
[Serializable]
public sealed class DifficultyPoolElem : RandomPoolElement<int>
{
}
