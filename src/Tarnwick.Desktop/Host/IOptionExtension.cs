namespace Tarnwick.Desktop.Host;

/// <summary>
/// Options a host adds to the player's own (the harness's automation options): read by the same
/// parser, with the same rules and messages, and listed under the player's in --help.
/// </summary>
internal interface IOptionExtension
{
    /// <summary>Whether <paramref name="name"/> is one of these options, and whether it is a flag (takes no value).</summary>
    bool Knows(string name, out bool isFlag);

    /// <summary>What the value should look like, for "needs a value (...)".</summary>
    string ValueHint(string name);

    /// <summary>Takes the option (its value null for a flag); null when it was good, else the one-line message.</summary>
    string? Apply(string name, string? value);

    /// <summary>The options' lines for --help, indented as the player's are.</summary>
    string HelpLines { get; }
}
