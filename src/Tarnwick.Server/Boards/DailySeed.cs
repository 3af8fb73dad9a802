using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Server.Boards;

/// <summary>
/// Each UTC day's seed, derived from a secret of the server's so nobody can compute tomorrow's board today,
/// and every server sharing the secret gives the same seed for the same day.
/// </summary>
internal sealed class DailySeed(Func<Task<byte[]>> loadSecret, TimeProvider time)
{
    private byte[]? _secret;

    public string Today() => DayOf(time.GetUtcNow());

    public static string DayOf(DateTimeOffset instant) => instant.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsDay(string? day) =>
        day is { Length: 10 } && DateOnly.TryParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);

    /// <summary>A non-negative 31-bit seed, as the game's generator takes.</summary>
    public async Task<int> SeedOfAsync(string day)
    {
        // Loaded on first use, so a server whose store is down still starts and answers 503.
        _secret ??= await loadSecret();
        var mac = HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes("daily:" + day));
        return BitConverter.ToInt32(mac, 0) & int.MaxValue;
    }
}
