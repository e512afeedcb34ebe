namespace ArmyRunner.Engine;

/// <summary>
/// Marks a non-public field as authored data: copied when a template is instantiated, like
/// public fields are. Fields marked <see cref="RuntimeStateAttribute"/> are never copied.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}

/// <summary>A public field that holds run-time state only: an instance starts from its own initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}
