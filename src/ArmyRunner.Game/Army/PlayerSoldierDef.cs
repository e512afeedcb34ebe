/// <summary>The user's soldier template.</summary>
[Serializable]
public sealed class PlayerSoldierDef
{
    public PlayerSoldier? prefab;
}
