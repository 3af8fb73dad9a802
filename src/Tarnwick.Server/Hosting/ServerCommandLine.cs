/*
 * Turns the argument list into ServerSettings, or into an error message or a request for help.
 * Parse walks the arguments in name and value pairs, starting from default settings, and returns
 * at the first problem, so a result has exactly one of Settings, Error or Help set. Numeric
 * options go through Positive or NotNegative.
 */
namespace Tarnwick.Server.Hosting;

/// <summary>The server's options: a mistyped one is refused rather than silently ignored.</summary>
internal sealed record ServerCommandLine(ServerSettings? Settings, string? Error, bool Help)
{
    public const string Usage = """
        usage: tarnwick-server [options]
          --urls URL[;URL]           where to listen (default http://127.0.0.1:5080)
          --data-dir PATH            the embedded store's folder
          --store HOST:PORT[,...]    an external Redis-protocol store or cluster instead of the embedded one
          --player-per-minute N      requests one player may make a minute (default 120)
          --address-per-minute N     requests one address may make a minute (default 600)
          --max-body-bytes N         largest request body (default 262144)
          --trusted-proxy ADDR[,...] reverse proxies whose X-Forwarded-For is believed
          --rank-reload-seconds N    with --store: how often a board's rank order is read again (default 60)
          --read-cache-seconds N     how long clients, proxies and the server may keep a board's answer (default 5)
          --runtime-stats-seconds N  log the collector's pauses, the thread pool and lock waits every N s (default: never)
        """;

    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var s = new ServerSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Tested before a value is demanded, since help takes none. An error in an earlier
            // option is returned first.
            if (name is "--help" or "-h") return new(null, null, true);
            if (i + 1 >= args.Count) return new(null, $"{name} needs a value", false);
            // The next argument is taken as the value whatever it looks like: "--urls --help" sets
            // the address to "--help".
            var value = args[++i];
            switch (name)
            {
                case "--urls": s.Urls = value; break;
                // A relative path is fixed against the current directory now, so a later change of
                // directory does not move the store.
                case "--data-dir": s.DataDir = Path.GetFullPath(value); break;
                case "--store": s.Store = value; break;
                // When the guard fails, the switch goes on to the unguarded case of the same name,
                // which reports the bad value. The numeric options work the same way, so each
                // needs its name in an error case below, or a bad value would be called an unknown
                // option.
                case "--trusted-proxy" when value.Split(',').All(a => System.Net.IPAddress.TryParse(a, out _)): s.TrustedProxies = value; break;
                case "--trusted-proxy": return new(null, $"--trusted-proxy takes IP addresses, not '{value}'", false);
                case "--player-per-minute" when Positive(value, out var n): s.PlayerPerMinute = n; break;
                case "--address-per-minute" when Positive(value, out var n): s.AddressPerMinute = n; break;
                case "--max-body-bytes" when Positive(value, out var n): s.MaxBodyBytes = n; break;
                case "--rank-reload-seconds" when Positive(value, out var n): s.RankReloadSeconds = n; break;
                case "--read-cache-seconds" when NotNegative(value, out var n): s.ReadCacheSeconds = n; break;
                case "--runtime-stats-seconds" when NotNegative(value, out var n): s.RuntimeStatsSeconds = n; break;
                case "--read-cache-seconds" or "--runtime-stats-seconds":
                    return new(null, $"{name} takes a whole number of seconds, 0 or more, not '{value}'", false);
                case "--player-per-minute" or "--address-per-minute" or "--max-body-bytes" or "--rank-reload-seconds":
                    return new(null, $"{name} takes a positive whole number, not '{value}'", false);
                default: return new(null, $"unknown option {name}", false);
            }
        }
        return new(s, null, false);
    }

    private static bool Positive(string value, out int n) => NotNegative(value, out n) && n > 0;

    /// <summary>
    /// Digits only: "-5", "+5", " 5" and "1,000" fail, and so does 3000000000, which overflows an
    /// int.
    /// </summary>
    private static bool NotNegative(string value, out int n) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n);
}
