using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Marks a UI element that keeps a touch landing on it from gameplay (a panel, a backdrop).</summary>
public sealed class UIInputBlocker : Component
{
}
