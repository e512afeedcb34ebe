namespace ArmyRunner.Engine;

/// <summary>What a JSON read did to the text that the text did not say by itself.</summary>
public enum JsonReadNoteKind
{
    /// <summary>A member the target does not have (or cannot take) was left out.</summary>
    Dropped,

    /// <summary>A member was matched to a field whose name differs in case only.</summary>
    Renamed,

    /// <summary>A value was turned into another one: a null kept the constructor's value, 3.0 read as 3.</summary>
    Coerced,

    /// <summary>A number outside the field's documented range, or an enumeration value with no name.</summary>
    OutOfRange,

    /// <summary>A reference by name that names nothing.</summary>
    Unresolved,

    /// <summary>A member the record writes was not in the text: it kept its constructor's value (noted only when asked).</summary>
    Missing,
}
