namespace Tarnwick.Platform;

/// <summary>The debug console: commands registered by name with a description, run from a typed line.</summary>
public interface IDebugConsole
{
    /// <summary>Offers each command of the list under its name (an explicit list rather than a search of the
    /// handler's methods, so a trimmed or natively compiled build keeps exactly these).</summary>
    void RegisterCommands(IEnumerable<DebugCommand> commands);

    /// <summary>Runs one typed line; what it prints goes to the debug log.</summary>
    void Run(string line);

    IReadOnlyList<(string Name, string Description)> Commands { get; }
}
