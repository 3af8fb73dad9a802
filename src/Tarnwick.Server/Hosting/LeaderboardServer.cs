/*
 * Builds and runs the leaderboard's web host. StartAsync opens the store first, the embedded one
 * when no endpoint is configured, then sets up Kestrel, logging and rate limits, has Map attach
 * the /v1 routes, and starts listening. Routes that read or write boards and players run inside
 * Guarded, which turns a store failure into a 503, and the routes that change something pass
 * SignedRequest before their body is used. The instance owns the host, the store connection, the
 * embedded store and the stats timer, and DisposeAsync releases them in an order that keeps the
 * store alive until the host has stopped.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using StackExchange.Redis;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Players;
using Tarnwick.Server.Store;

namespace Tarnwick.Server.Hosting;

/// <summary>The running server: the web host, its store connection and, by default, the embedded store.</summary>
internal sealed class LeaderboardServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly StoreConnections _connection;
    /// <summary>
    /// Null when the settings name an external store, which this server neither starts nor stops.
    /// </summary>
    private readonly EmbeddedGarnet? _embedded;
    /// <summary>
    /// Null when RuntimeStatsSeconds is 0, so no timer runs.
    /// </summary>
    private readonly RuntimeStats? _stats;

    /// <summary>
    /// Private, so an instance exists only once StartAsync has the host listening.
    /// </summary>
    private LeaderboardServer(WebApplication app, StoreConnections connection, EmbeddedGarnet? embedded, BoardStore boards, RuntimeStats? stats)
    {
        Boards = boards;
        _app = app;
        _connection = connection;
        _embedded = embedded;
        _stats = stats;
    }

    /// <summary>
    /// Copied at each read. Because the host is already started, a configured port 0 shows here as
    /// the port really bound.
    /// </summary>
    public IReadOnlyList<string> Urls => [.. _app.Urls];

    /// <summary>The boards as the server reads them, for tools that need them ready (benchmarks).</summary>
    internal BoardStore Boards { get; }

    /// <summary>The store's connection, for tools that fill or inspect it (benchmarks).</summary>
    internal IConnectionMultiplexer Store => _connection.First;

    /// <summary>
    /// A null verifier still gives a working server: boards, names and seeds are served, and only
    /// submissions answer 503. A null time means the system clock.
    /// </summary>
    public static async Task<LeaderboardServer> StartAsync(ServerSettings settings, IGameVerifier? verifier, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        EmbeddedGarnet? embedded = null;
        var endpoints = settings.Store;
        // No endpoint means the embedded store under DataDir, reached with its own password; an
        // external store gets a null password below.
        if (endpoints.Length == 0)
        {
            embedded = new EmbeddedGarnet(Path.Combine(settings.DataDir, "store"));
            endpoints = embedded.Endpoint;
        }
        var connection = await StoreConnections.ConnectAsync(endpoints, settings.StoreConnections, embedded?.Password);
        // The embedded store has no writer but this server, whose own rankings keep its rank order current.
        var store = new BoardStore(connection, time, embedded is null ? TimeSpan.FromSeconds(settings.RankReloadSeconds) : TimeSpan.MaxValue);

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(settings.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Kestrel throws while the body is being read once it passes this cap; SignedRequest
            // catches that and answers with the exception's own status code.
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            // After a grace of 2 seconds a body must arrive at 240 bytes a second or more, so a
            // trickling client cannot hold a request open.
            k.Limits.MinRequestBodyDataRate = new(240, TimeSpan.FromSeconds(2));
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        builder.Logging.SetMinimumLevel(settings.LogLevel);
        // The framework's own per-request lines would drown ours and cost more than a verification.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // First in the chain, so the generated metadata is found before any other resolver is
        // asked.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Default));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Chained limiters must both grant a permit. With 600 per address and 120 per player,
            // a player's 121st request within a minute gets 429 although the address has used only
            // 121 of its 600. Requests without a remote address share the one partition "?".
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                // The address's own text is its key (the address keeps it): no new string for every request.
                PartitionedRateLimiter.Create<HttpContext, string>(http => RateLimitPartition.GetFixedWindowLimiter(
                    http.Connection.RemoteIpAddress?.ToString() ?? "?",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.AddressPerMinute, Window = TimeSpan.FromMinutes(1) })),
                // Requests that speak for no player (the boards, the day's seed) are limited by address alone.
                PartitionedRateLimiter.Create<HttpContext, string>(http => http.Request.Headers[PlayerKey.PlayerHeader].ToString() is { Length: > 0 } player
                    ? RateLimitPartition.GetFixedWindowLimiter("p:" + player,
                        _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.PlayerPerMinute, Window = TimeSpan.FromMinutes(1) })
                    : RateLimitPartition.GetNoLimiter("anyone")));
        });
        var app = builder.Build();
        if (settings.TrustedProxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor };
            // The defaults include loopback. Clearing both lists leaves exactly the configured
            // addresses as the proxies whose header is believed.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            // Parse throws on an entry that is not an IP address, which stops the start; the
            // command line has already checked its value the same way.
            foreach (var address in settings.TrustedProxies.Split(',')) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(address));
            // Must come before the rate limiter, which partitions by RemoteIpAddress. The other
            // way round, every client behind one proxy would share the proxy's own limit.
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRateLimiter();
        var daily = new DailySeed(() => DailySecretAsync(connection), time);
        var submissions = verifier is null ? null : new SubmissionService(store, verifier, daily, time, settings);
        var log = app.Logger;
        // Routes are attached before the host starts, so the first request accepted already finds
        // them.
        Map(app, store, daily, submissions, time, settings, log);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            // Not listening (its address taken, say): nothing may be left holding the store or its folder.
            await app.DisposeAsync();
            // Same order as DisposeAsync: the host, then the connection, then the store it talks
            // to. The stats timer does not exist yet.
            await connection.DisposeAsync();
            embedded?.Dispose();
            throw;
        }
        // Read in the background: the server answers at once, and the all-time board is ready in a few seconds.
        _ = store.WarmAsync(BoardKeys.AllTime);
        // The timer runs on the system clock even when the caller supplied another one, because it
        // measures the real process.
        var stats = settings.RuntimeStatsSeconds > 0
            ? new RuntimeStats(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarnwick.Server.Runtime"), TimeProvider.System, TimeSpan.FromSeconds(settings.RuntimeStatsSeconds))
            : null;
        return new LeaderboardServer(app, connection, embedded, store, stats);
    }

    /// <summary>The secret behind the daily seeds, made once and kept in the store, so every server agrees.</summary>
    private static async Task<byte[]> DailySecretAsync(StoreConnections connection)
    {
        var db = connection.Database();
        // Written only if absent, then read back. When two servers start together, the first write
        // wins, the second is ignored, and both read the same 32 bytes; returning the locally
        // generated bytes instead would let their daily seeds differ. The braces are a Redis
        // cluster hash tag, so keys sharing "{config}" live in one slot.
        await db.StringSetAsync("tw:{config}:daily-secret", RandomNumberGenerator.GetBytes(32), when: When.NotExists);
        return (byte[])(await db.StringGetAsync("tw:{config}:daily-secret"))!;
    }

    private static void Map(WebApplication app, BoardStore store, DailySeed daily, SubmissionService? submissions, TimeProvider time, ServerSettings settings, ILogger log)
    {
        var v1 = app.MapGroup("/v1");
        // The status code carries the verdict too, so a probe can tell 200 from 503 without
        // reading the JSON.
        v1.MapGet("/health", async () => await store.IsUpAsync()
            ? Results.Json(new Health("ok", "ok"), ServerJson.Default.Health)
            : Results.Json(new Health("degraded", "down"), ServerJson.Default.Health, statusCode: 503));

        v1.MapGet("/daily", Handle(async http => await Guarded(async () =>
        {
            var day = daily.Today();
            var player = http.Request.Query["player"].ToString();
            // Three answers: true or false for a valid player id, null when the query names none,
            // in which case the store is not asked.
            bool? played = PlayerKey.IsId(player) ? await store.HasPlayedDailyAsync(BoardKeys.Daily(day), player) : null;
            Cacheable(http, settings);
            return Results.Json(new DailyInfo(day, await daily.SeedOfAsync(day), played), ServerJson.Default.DailyInfo);
        })));

        v1.MapPut("/players/me", Handle(async http => await Guarded(async () =>
        {
            // Registering lets an unknown player through if the body brings the key that matches
            // the id. A known player is checked against the stored key, so a rename cannot swap
            // it.
            var signed = await SignedRequest.ReadAsync(http, store, time, registering: true);
            if (signed.Failure is { } failure) return failure;
            var request = Parse(signed.Body, ServerJson.Default.NameRequest);
            if (request is null) return Error(400, "malformed JSON");
            if (PlayerName.Refusal(request.Name) is { } why) return Error(400, why);
            // A non-null result is the reason the name was not set; it goes out as 409 and the
            // boards are left alone.
            if (await store.SetNameAsync(signed.Player!, signed.Key!, request.Name) is { } taken) return Error(409, taken);
            // Only the all-time board and today's are passed on, so this call does not ask for
            // earlier days' rows to be renamed.
            await store.RenameOnBoardsAsync(signed.Player!, request.Name, [BoardKeys.AllTime, BoardKeys.Daily(daily.Today())]);
            log.LogInformation("player {Player} named", Short(signed.Player!));
            return Results.Json(new PlayerInfo(signed.Player!, request.Name), ServerJson.Default.PlayerInfo);
        })));

        v1.MapPost("/seeds", Handle(async http => await Guarded(async () =>
        {
            var signed = await SignedRequest.ReadAsync(http, store, time, registering: false);
            if (signed.Failure is { } failure) return failure;
            var request = Parse(signed.Body, ServerJson.Default.SeedRequest);
            // Malformed JSON arrives here as null and gets the same answer as a count out of
            // range.
            if (request is null || request.Count <= 0 || request.Count > settings.SeedBatchMax)
                return Error(400, $"ask for 1 to {settings.SeedBatchMax} seeds");
            // The upper bound is exclusive, so seeds run from 0 to 2147483646. They come from the
            // cryptographic generator, so a player cannot predict the next one.
            var seeds = Enumerable.Range(0, request.Count).Select(_ => (long)RandomNumberGenerator.GetInt32(int.MaxValue)).ToArray();
            // Stored before they are sent: SubmissionService refuses an all-time game whose seed
            // is not recorded as issued to that player.
            await store.AddIssuedSeedsAsync(signed.Player!, seeds);
            return Results.Json(new SeedBatch(seeds), ServerJson.Default.SeedBatch);
        })));

        v1.MapPost("/submissions", Handle(async http => await Guarded(async () =>
        {
            // Checked first, so no body is read and no signature checked for a game that cannot be
            // replayed.
            if (submissions is null) return Error(503, "this server cannot verify games");
            var signed = await SignedRequest.ReadAsync(http, store, time, registering: false);
            if (signed.Failure is { } failure) return failure;
            var request = Parse(signed.Body, ServerJson.Default.SubmissionRequest);
            if (request is null) return Error(400, "malformed JSON");
            var outcome = await submissions.SubmitAsync(signed.Player!, request);
            log.LogInformation("submission from {Player} to {Board}: {Status} {Score}", Short(signed.Player!), request.Board, outcome.Status, outcome.Score);
            // A refusal is 422 but still carries the whole outcome with its reason; "ranked",
            // "kept" and "practice" are all 200.
            return Results.Json(outcome, ServerJson.Default.SubmissionOutcome, statusCode: outcome.Status == "refused" ? 422 : 200);
        })));

        // One cache serves the all-time and daily boards; entries stay apart because each is
        // stored under its board key. With ReadCacheSeconds at 0 every request reads the store.
        var tops = new TopCache(time, TimeSpan.FromSeconds(settings.ReadCacheSeconds));
        MapBoard(v1, "/boards/all", _ => BoardKeys.AllTime, store, tops, settings);
        // A day that fails IsDay gives null, which the handlers answer with 400 before any store
        // key is built from it.
        MapBoard(v1, "/boards/daily/{day}", http => http.Request.RouteValues["day"] is string day && DailySeed.IsDay(day) ? BoardKeys.Daily(day) : null, store, tops, settings);
    }

    /// <summary>
    /// The board function maps a request to its board key, or to null for an unknown board. It runs
    /// per request because a daily board's day is in the route.
    /// </summary>
    private static void MapBoard(RouteGroupBuilder v1, string prefix, Func<HttpContext, string?> board, BoardStore store, TopCache tops, ServerSettings settings)
    {
        // The page is shared by all callers, so its MyRank is null; a player's own rank comes from
        // the "around" route.
        v1.MapGet(prefix + "/top", Handle(async http => await Guarded(async () =>
        {
            if (board(http) is not { } key) return Error(400, "unknown board");
            Cacheable(http, settings);
            // Everyone asks for the same page: it is kept as the bytes sent, made once for its few seconds.
            var page = await tops.GetAsync(key, async () => JsonSerializer.SerializeToUtf8Bytes(
                new BoardPage(key, await store.CountAsync(key), null, await store.TopAsync(key, 20)), ServerJson.Default.BoardPage));
            return Results.Bytes(page, JsonContentType);
        })));
        // The second parameter keeps this lambda from matching a request delegate, so it needs no
        // Handle.
        v1.MapGet(prefix + "/around/{player}", async (HttpContext http, string player) => await Guarded(async () =>
        {
            if (board(http) is not { } key || !PlayerKey.IsId(player)) return Error(400, "unknown board or player");
            var (players, rank, rows) = await store.AroundAsync(key, player, 5, 11);
            Cacheable(http, settings);
            return Results.Json(new BoardPage(key, players, rank, rows), ServerJson.Default.BoardPage);
        }));
        v1.MapGet(prefix + "/records/{player}", async (HttpContext http, string player) => await Guarded(async () =>
        {
            if (board(http) is not { } key || !PlayerKey.IsId(player)) return Error(400, "unknown board or player");
            Cacheable(http, settings);
            // The record goes out as the text the store returns, without being parsed; a player
            // with none on this board gets 404.
            return await store.RecordAsync(key, player) is { } record ? Results.Text(record, "application/json") : Error(404, "no record");
        }));
    }

    /// <summary>
    /// Typed as a delegate with a result: a bare HttpContext lambda would bind as a request delegate and the
    /// result it returns would never be written.
    /// </summary>
    private static Delegate Handle(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <summary>A store that is down answers 503 at once, never a hanging request or a 500 with a stack.</summary>
    private static async Task<IResult> Guarded(Func<Task<IResult>> handler)
    {
        // The await has to stay inside the try, or a failure would surface after the method had
        // returned. Both types are needed: the client's timeout exception derives from
        // TimeoutException, not RedisException. Other exceptions pass through.
        try { return await handler(); }
        catch (Exception e) when (e is RedisException or TimeoutException) { return Error(503, "the store is not answering"); }
    }

    /// <summary>
    /// Null means the body was not usable JSON for T. Since ServerJson disallows unmapped members,
    /// a body with an extra field also ends here, as does the literal null.
    /// </summary>
    private static T? Parse<T>(byte[] body, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        try { return JsonSerializer.Deserialize(body, type); }
        catch (JsonException) { return default; }
    }

    private static IResult Error(int status, string message) => Results.Json(new ApiError(message), ServerJson.Default.ApiError, statusCode: status);

    private const string JsonContentType = "application/json; charset=utf-8";

    /// <summary>
    /// Sets only the header, so it must run before the result is written.
    /// </summary>
    private static void Cacheable(HttpContext http, ServerSettings settings) =>
        http.Response.Headers.CacheControl = settings.CacheControl;

    /// <summary>Logs name players by a prefix of their id: enough to follow one, not to publish the key.</summary>
    private static string Short(string player) => player[..8];

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// The timer goes first, then the host stops taking requests and is disposed, and only then
    /// does the connection its handlers use close. The embedded store is last because the
    /// connection talks to it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _stats?.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _connection.DisposeAsync();
        _embedded?.Dispose();
    }
}
