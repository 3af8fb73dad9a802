namespace Tarnwick.Server.Store;

/// <summary>
/// Every key the server writes, in one place. The part in braces is the hash tag: a Redis cluster puts
/// every key with the same tag on the same shard, so one board (all of its rows, names and records) lives
/// on one shard and its reads are single-shard. Players' own keys are tagged by player, so they spread.
/// </summary>
internal static class BoardKeys
{
    public const string AllTime = "all";

    /// <summary>The sorted set of one board: member = player id, score = that player's ranked score.</summary>
    public static string Scores(string board) => $"tw:{{b:{board}}}:scores";

    /// <summary>Hash of one board's row details: player id -> JSON of name, date, submission.</summary>
    public static string Rows(string board) => $"tw:{{b:{board}}}:rows";

    /// <summary>
    /// The record that earned a player's row on a board (kept so anyone can watch it). Tagged by player, not
    /// by board: records are most of the store's bytes, and this spreads them over every shard.
    /// </summary>
    public static string Record(string board, string player) => $"tw:{{p:{player}}}:rec:{board}";

    /// <summary>Which player first posted each game (digest of seed and actions) on a board.</summary>
    public static string Games(string board) => $"tw:{{b:{board}}}:games";

    /// <summary>Daily board: the set of players whose first finished game of the day counted.</summary>
    public static string DailyPlayed(string board) => $"tw:{{b:{board}}}:played";

    /// <summary>A player's public key and name (hash).</summary>
    public static string Player(string player) => $"tw:{{p:{player}}}:info";

    /// <summary>Seeds issued to a player for free games (set), so nobody can shop for a lucky seed.</summary>
    public static string IssuedSeeds(string player) => $"tw:{{p:{player}}}:seeds";

    /// <summary>Outcome of a submission by id: written last, so a retry after a crash redoes the idempotent steps.</summary>
    public static string Submission(string player, string submission) => $"tw:{{p:{player}}}:sub:{submission}";

    /// <summary>The longest record seen for one game (by seed), so a longer record of the same game supersedes.</summary>
    public static string Game(string player, long seed) => $"tw:{{p:{player}}}:game:{seed}";

    /// <summary>Taken display names (folded to lower case) -> player id. One small hash on its own shard.</summary>
    public const string Names = "tw:{names}:taken";

    public static string Daily(string day) => "d:" + day;
}
