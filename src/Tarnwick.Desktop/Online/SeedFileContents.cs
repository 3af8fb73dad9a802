namespace Tarnwick.Desktop.Online;

/// <summary>The seed stock file: its own format version and the seeds not yet played.</summary>
internal sealed record SeedFileContents(int Version, IReadOnlyList<long> Seeds);
