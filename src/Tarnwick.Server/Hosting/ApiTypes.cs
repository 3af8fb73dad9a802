using Tarnwick.Server.Boards;

namespace Tarnwick.Server.Hosting;

/// <summary>A finished (or paused) game offered to a board. The record is its own JSON text, kept as sent.</summary>
internal sealed record SubmissionRequest(string Submission, string Board, string? Day, long ClaimedScore, string Record);

/// <summary>Registration or rename: the key travels with the first request, the name with every rename.</summary>
internal sealed record NameRequest(string PublicKey, string Name);

internal sealed record SeedRequest(int Count);

internal sealed record SeedBatch(IReadOnlyList<long> Seeds);

internal sealed record DailyInfo(string Day, long Seed, bool? Played);

internal sealed record BoardPage(string Board, long Players, long? MyRank, IReadOnlyList<BoardRow> Rows);

internal sealed record PlayerInfo(string Player, string Name);

internal sealed record ApiError(string Error);

internal sealed record Health(string Status, string Store);
