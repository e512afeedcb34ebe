namespace ArmyRunner.Engine;

/// <summary>What a path in the data folder is, as far as reading a stored file goes.</summary>
public enum StoredFileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file (or a link to one): safe to open and read.</summary>
    Regular,

    /// <summary>A folder, a FIFO, a device or a socket (or a link to one): opening or reading it can block or never end.</summary>
    NotRegular,
}
