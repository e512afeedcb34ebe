namespace ArmyRunner.Engine;

/// <summary>The ears of the scene (usually on the main camera): while none is enabled, nothing is heard.</summary>
public sealed class AudioListener : Component
{
    private AudioSystem? system;

    protected internal override void OnEnable()
    {
        system = AudioSystem.Of(Runtime);
        system.ListenerEnabled(true);
    }

    protected internal override void OnDisable()
    {
        system?.ListenerEnabled(false);
        system = null;
    }
}
