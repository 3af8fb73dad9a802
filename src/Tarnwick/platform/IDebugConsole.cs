namespace Tarnwick.Platform;

/// <summary>The debug console: commands registered by name with a description, run from a typed line.</summary>
public interface IDebugConsole
{
    /// <summary>Offers every <see cref="DebugCommandAttribute"/> method of the object as a command.</summary>
    void RegisterCommands(object handlers);

    /// <summary>Runs one typed line; what it prints goes to the debug log.</summary>
    void Run(string line);

    IReadOnlyList<(string Name, string Description)> Commands { get; }
}
