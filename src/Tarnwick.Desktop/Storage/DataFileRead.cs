namespace Tarnwick.Desktop.Storage;

/// <summary>One read of a data file: what stood there, and its bytes when it was a regular file within the cap.</summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[] Bytes, FileKind Found);
