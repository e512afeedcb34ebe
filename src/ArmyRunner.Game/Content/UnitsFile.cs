/// <summary>The contents of assets/units.json: every fighter and tower template's numbers.</summary>
[Serializable]
public sealed class UnitsFile
{
    public UnitTuning leader = new();
    public UnitTuning soldier = new();
    public UnitTuning enemy = new();
    public UnitTuning brute = new();

    /// <summary>The big enemy: many hit points, its size following them as it loses them.</summary>
    public UnitTuning giant = new();
    public SpawnerTuning tower = new();
    public SpawnerTuning barracks = new();
}
