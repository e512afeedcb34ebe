namespace ArmyRunner.Engine;

/// <summary>The platform the app runs on, as the game compares it (store pages, permission prompts).</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
