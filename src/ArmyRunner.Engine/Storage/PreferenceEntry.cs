namespace ArmyRunner.Engine;

/// <summary>One stored preference: its key, its kind ("string", "int" or "float") and its value as text.</summary>
internal sealed class PreferenceEntry
{
    public const string StringKind = "string";
    public const string IntKind = "int";
    public const string FloatKind = "float";

    public string key = "";
    public string type = "";
    public string value = "";
}
