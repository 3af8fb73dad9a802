using Tarnwick.Server.Hosting;
using Tarnwick.Server.Store;

namespace Tarnwick.Server.Boards;

/// <summary>
/// Takes a signed player's game: checks the seed is theirs (issued to them, or the day's), replays the record,
/// and ranks the replayed score. The outcome is stored under the submission id before it is answered, so a
/// client that retries after a lost answer or a server crash is answered the same and counted once.
/// </summary>
internal sealed class SubmissionService(BoardStore store, IGameVerifier verifier, DailySeed daily, TimeProvider time, ServerSettings settings)
{
    public async Task<SubmissionOutcome> SubmitAsync(string player, SubmissionRequest request)
    {
        if (!IsSubmissionId(request.Submission)) return SubmissionOutcome.Refuse("the submission id is missing or malformed");
        if (await store.OutcomeAsync(player, request.Submission) is { } earlier) return earlier;
        var outcome = await DecideAsync(player, request);
        // Refusals are stored too: the same bytes always get the same answer.
        await store.SaveOutcomeAsync(player, request.Submission, outcome);
        return outcome;
    }

    private async Task<SubmissionOutcome> DecideAsync(string player, SubmissionRequest request)
    {
        if (request.Record.Length > settings.MaxRecordChars) return SubmissionOutcome.Refuse("the record is too large");
        var game = verifier.Verify(request.Record);
        if (!game.Legal) return SubmissionOutcome.Refuse(game.Reason ?? "the record does not replay");
        if (game.Score != request.ClaimedScore)
            return SubmissionOutcome.Refuse($"the record replays to {game.Score}, not the claimed {request.ClaimedScore}");
        // What a record says the player began with cannot be replayed, only bounded: every ranked game starts
        // as the game starts one, and with no more axes than a player plausibly keeps.
        if (game.Blocks != GameRecord.DefaultBlocksOnStart || game.Throws != GameRecord.DefaultThrows)
            return SubmissionOutcome.Refuse("a ranked game starts with the usual board and bin");
        if (game.StartAxes > settings.MaxStartAxes)
            return SubmissionOutcome.Refuse($"a ranked game starts with at most {settings.MaxStartAxes} axes");
        // Axes from videos cannot be proved either: no more than one per video's length of game time.
        if (game.RewardedAxes > Math.Floor(game.GameSeconds / settings.RewardedVideoSeconds))
            return SubmissionOutcome.Refuse("more axes from videos than videos fit in the game's time");

        string board;
        bool isDaily;
        switch (request.Board)
        {
            case "daily":
                if (!DailySeed.IsDay(request.Day)) return SubmissionOutcome.Refuse("a daily game names its day");
                if (await daily.SeedOfAsync(request.Day!) != game.Seed) return SubmissionOutcome.Refuse("the record is not of that day's seed");
                // A day's game belongs to the day it started on, whenever it ends; but nobody plays tomorrow today.
                if (string.CompareOrdinal(request.Day, daily.Today()) > 0) return SubmissionOutcome.Refuse("that day has not begun");
                board = BoardKeys.Daily(request.Day!);
                isDaily = true;
                break;
            case "all":
                if (!await store.WasIssuedAsync(player, game.Seed)) return SubmissionOutcome.Refuse("that seed was not issued to this player");
                board = BoardKeys.AllTime;
                isDaily = false;
                break;
            default:
                return SubmissionOutcome.Refuse("unknown board");
        }
        var date = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var name = (await store.PlayerAsync(player))?.Name ?? "?";
        var outcome = await store.RankAsync(board, player, name, game, request.Record, date, isDaily);
        // A daily game also stands on the all-time board: it was played by the same rules on a seed nobody chose.
        if (isDaily && outcome.Status is "ranked" or "practice") await store.RankAsync(BoardKeys.AllTime, player, name, game, request.Record, date, daily: false);
        return outcome;
    }

    private static bool IsSubmissionId(string? id) =>
        id is { Length: >= 8 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
