/// <summary>One physics layer index (1 to 31) with its mask.</summary>
[Serializable]
public struct SingleLayer
{
    private int layerIndex;

    public readonly int LayerIndex => layerIndex;

    public readonly int Mask => 1 << (layerIndex % 32);

    /// <summary>Accepted for 1 to 31 only; any other value leaves the index as it is.</summary>
    public void Set(int layerIndex)
    {
        if (layerIndex > 0 && layerIndex < 32)
        {
            this.layerIndex = layerIndex;
        }
    }
}
