namespace ArmyRunner.Engine;

/// <summary>Fills the frame's touches and keys (the window's mouse and keyboard, or a script).</summary>
public interface IInputSource
{
    void Poll(InputState state, int frame);
}
