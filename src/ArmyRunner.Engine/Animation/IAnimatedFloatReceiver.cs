namespace ArmyRunner.Engine;

/// <summary>A component whose float properties an <see cref="Animator"/> motion can drive by name.</summary>
public interface IAnimatedFloatReceiver
{
    void SetAnimatedFloat(string propertyName, float value);
}
