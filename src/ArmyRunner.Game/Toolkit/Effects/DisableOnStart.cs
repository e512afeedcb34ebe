using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Hides its object as soon as it starts.</summary>
public sealed class DisableOnStart : Component
{
    protected override void OnStart() => SceneObject.SetActive(false);
}
