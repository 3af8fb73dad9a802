namespace Tarnwick.Platform;

/// <summary>One debug-console command: the name it is typed as, what "help" says of it, and what it does.</summary>
public sealed record DebugCommand(string Name, string Description, Action Run);
