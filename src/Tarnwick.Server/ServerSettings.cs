namespace Tarnwick.Server;

/// <summary>The operator's settings, each from the command line with a default that serves one machine.</summary>
internal sealed class ServerSettings
{
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    public string DataDir { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "tarnwick-server");
    /// <summary>Comma-separated host:port of an external Redis-protocol store (cluster); empty for the embedded one.</summary>
    public string Store { get; set; } = "";
    /// <summary>Connections to the store, so requests do not queue behind each other on one.</summary>
    public int StoreConnections { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 2, 16);
    /// <summary>Addresses of reverse proxies whose X-Forwarded-For names the client; empty: no one's.</summary>
    public string TrustedProxies { get; set; } = "";
    public int MaxBodyBytes { get; set; } = 256 * 1024;
    public int MaxRecordChars { get; set; } = 200 * 1024;
    /// <summary>Requests one player may make per minute, and one address.</summary>
    public int PlayerPerMinute { get; set; } = 120;
    public int AddressPerMinute { get; set; } = 600;
    public int SeedBatchMax { get; set; } = 50;
    /// <summary>The shortest a rewarded video can be: the bound on axes a record may claim from videos.</summary>
    public double RewardedVideoSeconds { get; set; } = 5;
    /// <summary>The most axes a ranked game may start with (the game gives 3 at first; videos add more).</summary>
    public int MaxStartAxes { get; set; } = 30;
    /// <summary>The least level logged: Information logs every submission's outcome (no record, no key).</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Information;
    /// <summary>
    /// How often a server of an external store reads a board's rank order again, to take in the games other
    /// servers ranked: the players around someone can be this old (their own rank never is).
    /// </summary>
    public int RankReloadSeconds { get; set; } = 60;
    /// <summary>How long clients and proxies may keep a board's answer.</summary>
    public int ReadCacheSeconds
    {
        get;
        set
        {
            field = value;
            CacheControl = $"public, max-age={value}";
        }
    } = 5;

    /// <summary>The header a board's answer carries, made once rather than for every read.</summary>
    public string CacheControl { get; private set; } = "public, max-age=5";
    /// <summary>How often the runtime's own figures (collector pauses, thread pool, lock waits) are logged; 0: never.</summary>
    public int RuntimeStatsSeconds { get; set; }
}
