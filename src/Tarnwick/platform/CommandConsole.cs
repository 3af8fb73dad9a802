namespace Tarnwick.Platform;

/// <summary>
/// The debug console's commands. Components register their lists of commands; a typed line runs the
/// command of that name (letter case aside), and "help" lists them all with their descriptions.
/// Everything the console says goes to the debug log, which the console overlay shows.
/// </summary>
public sealed class CommandConsole(DebugLog log) : IDebugConsole
{
    public const string HelpCommand = "help";

    private readonly List<(string Name, string Description, Action Run)> _commands = new();

    public IReadOnlyList<(string Name, string Description)> Commands =>
        _commands.Select(c => (c.Name, c.Description)).ToArray();

    public void RegisterCommands(IEnumerable<DebugCommand> commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        foreach (var command in commands)
        {
            if (string.IsNullOrWhiteSpace(command.Name) || command.Name.Trim() != command.Name)
            {
                log.Warning($"console: \"{command.Name}\" cannot be typed as a command");
                continue;
            }
            if (Find(command.Name) >= 0 || string.Equals(command.Name, HelpCommand, StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"console: a command named {command.Name} is already registered");
                continue;
            }
            _commands.Add((command.Name, command.Description, command.Run));
        }
    }

    public void Run(string line)
    {
        var name = (line ?? "").Trim();
        if (name.Length == 0) return;
        log.Log("> " + name);
        if (string.Equals(name, HelpCommand, StringComparison.OrdinalIgnoreCase))
        {
            log.Log("help - List the commands");
            foreach (var (n, d, _) in _commands) log.Log(n + " - " + d);
            return;
        }
        var index = Find(name);
        if (index < 0)
        {
            log.Log($"Unknown command \"{name}\". Type help for the list.");
            return;
        }
        try { _commands[index].Run(); }
        catch (Exception e) { log.Error($"console: {_commands[index].Name} failed: {e.Message}"); }
    }

    private int Find(string name)
    {
        for (var i = 0; i < _commands.Count; i++)
            if (string.Equals(_commands[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
