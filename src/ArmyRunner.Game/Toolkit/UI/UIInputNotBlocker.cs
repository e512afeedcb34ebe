using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Marks a UI element whose touches still reach gameplay, even when it is a button.</summary>
public sealed class UIInputNotBlocker : Component
{
}
