namespace ArmyRunner.Engine;

/// <summary>The preferences file: one entry per key, in key order.</summary>
internal sealed class PreferenceFile
{
    public List<PreferenceEntry> entries = new();
}
