namespace ArmyRunner.Engine;

/// <summary>What reading a stored record found.</summary>
public enum RecordReadStatus
{
    /// <summary>The file was read and parsed.</summary>
    Loaded,

    /// <summary>There is no file: nothing was stored yet.</summary>
    Missing,

    /// <summary>The file was read but did not parse; it was moved aside, so a fresh record may be written.</summary>
    Corrupt,

    /// <summary>The file exists but could not be read (or moved aside): it must not be written over.</summary>
    Unreadable,
}
