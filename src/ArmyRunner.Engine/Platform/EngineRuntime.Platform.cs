namespace ArmyRunner.Engine;

public sealed partial class EngineRuntime
{
    private SystemLanguage? systemLanguage;

    /// <summary>
    /// The device's language, detected from the system on first read
    /// (<see cref="SystemLanguages.Detect"/>); a host sets it to honour a command-line choice, a
    /// test to play a given device.
    /// </summary>
    public SystemLanguage SystemLanguage
    {
        get => systemLanguage ??= SystemLanguages.Detect();
        set => systemLanguage = value;
    }

    /// <summary>The window host's debug GUI while it draws its overlay; null headless.</summary>
    public IDebugGui? DebugGui { get; set; }

    /// <summary>Developer strips the window's debug overlay draws, in order, each frame it is shown.</summary>
    public List<Action<IDebugGui>> DebugGuiDrawers { get; } = new();
}
