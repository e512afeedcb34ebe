namespace ArmyRunner.Engine;

/// <summary>
/// One thing a JSON read changed, dropped or doubted, with the member path where it happened
/// ("inventory.keys[0].typf"). A read that gives no notes read every member exactly as written.
/// </summary>
public sealed record JsonReadNote(JsonReadNoteKind Kind, string Path, string Message)
{
    public override string ToString() => Path + ": " + Message;
}
