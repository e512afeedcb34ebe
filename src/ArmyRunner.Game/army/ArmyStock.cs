/// <summary>The regenerating soldier stock of the leader.</summary>
public sealed class ArmyStock : CoreBehaviour
{
    public int CurrentCount { get; set; }

    public bool Increment { get; set; }
}
