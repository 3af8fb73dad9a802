namespace Tarnwick.Desktop.Storage;

/// <summary>What <see cref="DataFile.Read"/> found at a path.</summary>
public enum DataFileStatus
{
    /// <summary>Nothing there: a first start, or a file never written.</summary>
    Missing,

    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>A folder, symbolic link, FIFO, socket or device: it was not opened.</summary>
    NotRegular,

    /// <summary>A regular file larger than the cap: only the cap and one byte were read, and thrown away.</summary>
    TooLarge,
}
