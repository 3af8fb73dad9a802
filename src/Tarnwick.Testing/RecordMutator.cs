namespace Tarnwick.Testing;

/// <summary>What a mutated saved record must come to when the game reads it.</summary>
public enum RecordOutcome
{
    /// <summary>Nothing is known in advance: either it loads whole or it is refused whole.</summary>
    Either,

    /// <summary>The record is still a game to continue and must load exactly as written.</summary>
    Loads,

    /// <summary>The record must not be offered, and continuing it anyway starts a new game.</summary>
    Refused,
}

/// <summary>One way of spoiling a valid saved record: a name, the outcome it must have, and the change.</summary>
/// <param name="Name">What the change does, for the report.</param>
/// <param name="Outcome">What the game must make of the changed record.</param>
/// <param name="Apply">Turns a valid record's text into the changed text; null stores no record at all.</param>
/// <param name="KeepsCheck">Whether the changed text is stored with a matching check, as the game would write it.</param>
public sealed record RecordMutator(string Name, RecordOutcome Outcome, Func<string, Random, string?> Apply, bool KeepsCheck = true);
