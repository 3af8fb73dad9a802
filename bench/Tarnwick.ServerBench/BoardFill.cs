using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;
using Tarnwick.Server.Hosting;
using Tarnwick.Server.Store;

namespace Tarnwick.ServerBench;

/// <summary>
/// A board of many players written straight into the store, key for key as ranked submissions leave it
/// (score, row, the game's owner; records for the first few), pipelined a batch at a time. Verifying a
/// million games through the API would take the benchmark longer than the reads it exists to measure.
/// </summary>
internal static class BoardFill
{
    /// <summary>The id of the bench's i-th player: 32 hex digits, as real ids are.</summary>
    public static string Id(int i) => i.ToString("x32", CultureInfo.InvariantCulture);

    public static async Task FillAsync(IDatabase db, string board, int players, int withRecords, string record)
    {
        var pick = new Random(7);
        const int batch = 5000;
        for (var start = 0; start < players; start += batch)
        {
            var work = new List<Task>();
            for (var i = start; i < Math.Min(players, start + batch); i++)
            {
                var id = Id(i);
                var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i)));
                var row = JsonSerializer.Serialize(new StoredRow($"Player {i}", "2026-12-25", i, true, 100, digest), ServerJson.Default.StoredRow);
                work.Add(db.HashSetAsync(BoardKeys.Games(board), digest, id, flags: CommandFlags.FireAndForget));
                if (i < withRecords) work.Add(db.StringSetAsync(BoardKeys.Record(board, id), record, flags: CommandFlags.FireAndForget));
                work.Add(db.HashSetAsync(BoardKeys.Rows(board), id, row, flags: CommandFlags.FireAndForget));
                work.Add(db.SortedSetAddAsync(BoardKeys.Scores(board), id, pick.Next(5000), CommandFlags.FireAndForget));
            }
            await Task.WhenAll(work);
            await db.PingAsync();
        }
    }

    /// <summary>The store's own account of its memory (Garnet's INFO MEMORY), as name and value.</summary>
    public static async Task<IReadOnlyList<KeyValuePair<string, string>>> StoreMemoryAsync(IConnectionMultiplexer store)
    {
        // INFO is an admin command to the client library, and the server's own connections are not admin ones.
        // The store's own configuration carries its password.
        var options = ConfigurationOptions.Parse(store.Configuration);
        options.AllowAdmin = true;
        await using var admin = await ConnectionMultiplexer.ConnectAsync(options);
        var text = (string?)await admin.GetDatabase().ExecuteAsync("INFO", "MEMORY") ?? "";
        return [.. text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !line.StartsWith('#') && line.Contains(':'))
            .Select(line => new KeyValuePair<string, string>(line[..line.IndexOf(':')], line[(line.IndexOf(':') + 1)..]))];
    }

    public static double RssMiB(int pid = 0)
    {
        foreach (var line in File.ReadLines(pid == 0 ? "/proc/self/status" : $"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }
}
