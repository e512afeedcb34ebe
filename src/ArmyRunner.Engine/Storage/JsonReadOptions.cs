namespace ArmyRunner.Engine;

/// <summary>
/// How one read of <see cref="JsonRecordSerializer"/> treats references and what it reports.
/// Made by the caller for one read (or one file) and read back afterwards.
/// </summary>
public sealed class JsonReadOptions
{
    /// <summary>
    /// Resolves a reference to a scene object or component written as a name (a template's).
    /// Returns null when nothing has that name. Without it, such members are wiring: a text
    /// that mentions them has them dropped.
    /// </summary>
    public Func<Type, string, object?>? ResolveReference { get; init; }

    /// <summary>
    /// Whether a member the record writes but the text does not mention is noted
    /// (<see cref="JsonReadNoteKind.Missing"/>). Stored records ask for it: the game always writes
    /// every member, so a missing one means the text was damaged. Hand-written definitions leave
    /// members out on purpose and do not.
    /// </summary>
    public bool NoteMissingMembers { get; init; }

    /// <summary>Everything the read dropped, renamed, coerced or found out of range, in text order.</summary>
    public List<JsonReadNote> Notes { get; } = new();
}
