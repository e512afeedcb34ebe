using System.Numerics;

/// <summary>Receives the first finger's press, drag and release (screen pixels, origin bottom-left, z = 0).</summary>
public interface IInputsListener
{
    void InputDown(Vector3 screenPosition);

    void InputMove(Vector3 screenPosition);

    void InputUp();

    void InputCancel();
}
