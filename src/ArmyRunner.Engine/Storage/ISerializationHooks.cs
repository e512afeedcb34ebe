namespace ArmyRunner.Engine;

/// <summary>
/// A record that keeps part of its state in a shape the JSON serialiser cannot write (a
/// dictionary, say) mirrors it into serialised fields just before it is written and rebuilds it
/// from them just after it is read.
/// </summary>
public interface ISerializationHooks
{
    /// <summary>Called just before the record's fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called just after every field present in the text was read into the record.</summary>
    void OnAfterDeserialize();
}
