namespace ArmyRunner.Engine;

/// <summary>
/// The documented range of a number read from JSON (both ends included). On a vector field it
/// applies to each component. A value outside it, or a non-finite one, is reported by the read as
/// <see cref="JsonReadNoteKind.OutOfRange"/>; what to do about it is the caller's rule.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ValidRangeAttribute : Attribute
{
    public ValidRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>Whether <paramref name="value"/> is finite and within the range.</summary>
    public bool Contains(double value) => double.IsFinite(value) && value >= Min && value <= Max;
}
