using ArmyRunner.Engine;

/// <summary>
/// The developer panel's settings: its password, how many quick taps open it and how quick they
/// must be, and how long the hold button must be held. Read from "debug.json" (the password may
/// come from the environment instead); shared for the run. The password is never logged.
/// </summary>
public sealed class DebugPanelDef : DefinitionAsset
{
    public string password = "";

    public int tryOpenTapCount = 4;

    public float maxTryOpenDt = 0.25f;

    public float holdDuration = 2f;

    /// <summary>Keep the lock on also in development mode.</summary>
    public bool lockInEditor;
}
