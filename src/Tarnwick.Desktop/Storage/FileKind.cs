namespace Tarnwick.Desktop.Storage;

/// <summary>What stands at a path, as far as the game cares before it opens anything there.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: opening one can block or never end, so the game refuses it.</summary>
    Special,

    /// <summary>A symbolic link, seen only where the game asks about the name itself rather than what it points to.</summary>
    Link,
}
