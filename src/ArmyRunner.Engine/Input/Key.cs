/*
 * Key values that ScriptedInput hands to InputState.SetKey; the digits are consecutive, so Alpha0
 * + 3 is Alpha3.
 */
namespace ArmyRunner.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    F1,
    F11,
    Q,
    R,
    U,
    W,
    L,
    D,
    C,
    N,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    Backspace,
}
