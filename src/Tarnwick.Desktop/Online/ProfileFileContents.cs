namespace Tarnwick.Desktop.Online;

/// <summary>The online profile file: the name this player chose, once the server took it.</summary>
internal sealed record ProfileFileContents(int Version, string? Name);
