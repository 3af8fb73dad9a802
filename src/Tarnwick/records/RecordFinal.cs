namespace Tarnwick;

/// <summary>What a record says its game came to: the score, whether it is over, and the board as the
/// saved game packs it ("colour:direction" cells, rows from the bottom), empty when not given.</summary>
public sealed record RecordFinal(int Score, bool Over, string Board = "");
