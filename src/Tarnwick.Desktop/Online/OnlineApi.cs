/*
 * Sends the game's HTTP requests and turns their results into OnlineReply values, so callers
 * branch on a kind instead of catching network errors. Most calls build a request, plain or
 * through Signed, and hand it to SendAsync, which reads JSON; RecordAsync sends its own, because
 * it returns the body as raw text. Failed sorts the error statuses, and IsNetwork picks the
 * exceptions that count as offline. One key yields the player id, the public key sent with a name
 * and the signatures, so a different key means a different player.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// The game's side of the leaderboard server's API. Every request that speaks for the player is signed
/// with the player's key over its method, path, time and body. Every call is bounded by a timeout and
/// never throws for the network: an unreachable server is an answer of its own (offline).
/// </summary>
internal sealed class OnlineApi(HttpClient http, ECDsa key, TimeProvider time)
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public string Player { get; } = PlayerId(key);

    /// <summary>
    /// The id is the first 16 bytes of the SHA-256 of the public key, written as 32 lowercase hex
    /// digits. IsPlayerId checks for this shape, so the two must change together.
    /// </summary>
    public static string PlayerId(ECDsa key) =>
        Convert.ToHexStringLower(SHA256.HashData(key.ExportSubjectPublicKeyInfo()).AsSpan(0, 16));

    /// <summary>The largest answer read: a record at its largest with room to spare, never what a broken server sends.</summary>
    public const long MaxAnswerBytes = RecordJson.MaxBytes + 1024 * 1024;

    /// <summary>
    /// An answer over the size limit surfaces as HttpRequestException and a timeout as
    /// TaskCanceledException. IsNetwork accepts both, so either becomes an offline reply.
    /// </summary>
    public static HttpClient NewClient(Uri server) => new() { BaseAddress = server, Timeout = Timeout, MaxResponseContentBufferSize = MaxAnswerBytes };

    public Task<OnlineReply<OnlineDaily>> DailyAsync(CancellationToken cancel = default) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, "/v1/daily?player=" + Player), OnlineJson.Default.OnlineDaily, cancel);

    /// <summary>
    /// The player id is only a hash, from which the key cannot be recovered, so the public key
    /// itself travels in the body beside the name.
    /// </summary>
    public Task<OnlineReply<OnlineError>> SetNameAsync(string name, CancellationToken cancel = default) =>
        SendAsync(Signed(HttpMethod.Put, "/v1/players/me",
            JsonSerializer.SerializeToUtf8Bytes(new NameBody(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), name), OnlineJson.Default.NameBody)),
            OnlineJson.Default.OnlineError, cancel);

    public Task<OnlineReply<OnlineSeeds>> SeedsAsync(int count, CancellationToken cancel = default) =>
        SendAsync(Signed(HttpMethod.Post, "/v1/seeds", JsonSerializer.SerializeToUtf8Bytes(new SeedBody(count), OnlineJson.Default.SeedBody)),
            OnlineJson.Default.OnlineSeeds, cancel);

    public Task<OnlineReply<OnlineOutcome>> SubmitAsync(QueuedGame game, CancellationToken cancel = default) =>
        SendAsync(Signed(HttpMethod.Post, "/v1/submissions", JsonSerializer.SerializeToUtf8Bytes(game, OnlineJson.Default.QueuedGame)),
            OnlineJson.Default.OnlineOutcome, cancel);

    /// <summary>A board's top rows: <paramref name="board"/> is "all" or "daily/yyyy-MM-dd".</summary>
    public Task<OnlineReply<OnlineBoardPage>> TopAsync(string board, CancellationToken cancel = default) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{board}/top"), OnlineJson.Default.OnlineBoardPage, cancel);

    public Task<OnlineReply<OnlineBoardPage>> AroundMeAsync(string board, CancellationToken cancel = default) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{board}/around/{Player}"), OnlineJson.Default.OnlineBoardPage, cancel);

    public async Task<OnlineReply<string>> RecordAsync(string board, string player, CancellationToken cancel = default)
    {
        // The id becomes part of the path, so one of the wrong shape is refused before a request
        // is made.
        if (!IsPlayerId(player)) return new(ReplyKind.Refused, null, "not a player");
        try
        {
            using var response = await http.GetAsync($"/v1/boards/{board}/records/{player}", cancel);
            if (!response.IsSuccessStatusCode) return Failed<string>(response.StatusCode, await response.Content.ReadAsStringAsync(cancel));
            return new(ReplyKind.Ok, await response.Content.ReadAsStringAsync(cancel), "");
        }
        catch (Exception e) when (IsNetwork(e)) { return OnlineReply<string>.Offline(e.Message); }
    }

    private HttpRequestMessage Signed(HttpMethod method, string path, byte[] body)
    {
        var seconds = time.GetUtcNow().ToUnixTimeSeconds();
        // The signed bytes are the method, path and seconds, each ended by a newline, then the
        // body: "POST\n/v1/seeds\n1000\n" and the JSON. The seconds and body here must be the very
        // ones sent below, or the signature would not match the request.
        var head = Encoding.UTF8.GetBytes($"{method.Method}\n{path}\n{seconds}\n");
        var signed = new byte[head.Length + body.Length];
        head.CopyTo(signed, 0);
        body.CopyTo(signed, head.Length);
        var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Add("X-Tarnwick-Player", Player);
        request.Headers.Add("X-Tarnwick-Time", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // This format is the two signature numbers side by side at fixed width, not the DER form;
        // a verifier has to expect the same one.
        request.Headers.Add("X-Tarnwick-Signature",
            Convert.ToBase64String(key.SignData(signed, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)));
        return request;
    }

    /// <summary>
    /// Takes over the request and disposes it with its content, so each call needs a newly built
    /// one.
    /// </summary>
    private async Task<OnlineReply<T>> SendAsync<T>(HttpRequestMessage request, JsonTypeInfo<T> type, CancellationToken cancel)
    {
        using (request)
        {
            try
            {
                using var response = await http.SendAsync(request, cancel);
                var text = await response.Content.ReadAsStringAsync(cancel);
                // A refused game (422) still carries the server's outcome: that is an answer, not an error.
                if (response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.UnprocessableEntity)
                {
                    var value = JsonSerializer.Deserialize(text, type);
                    // A body holding just the JSON literal null counts as offline. A 422 gives
                    // Refused with the value set and an empty reason, so the explanation has to be
                    // read from the value.
                    return value is null ? OnlineReply<T>.Offline("empty answer") : new(response.IsSuccessStatusCode ? ReplyKind.Ok : ReplyKind.Refused, value, "");
                }
                return Failed<T>(response.StatusCode, text);
            }
            catch (Exception e) when (IsNetwork(e)) { return OnlineReply<T>.Offline(e.Message); }
            catch (JsonException) { return OnlineReply<T>.Offline("the server's answer was not understood"); }
        }
    }

    private static OnlineReply<T> Failed<T>(HttpStatusCode status, string body)
    {
        var reason = ReasonOf(body) ?? $"HTTP {(int)status}";
        // Busy, rate-limited or down: later. Anything else the server refused for good.
        if (status == HttpStatusCode.Unauthorized) return new(ReplyKind.NotSignedIn, default, reason);
        // A 503, 429 or 408 becomes Offline, while a 400 or 404 becomes Refused. A 401 has already
        // returned as NotSignedIn.
        var later = (int)status >= 500 || status == HttpStatusCode.TooManyRequests || status == HttpStatusCode.RequestTimeout;
        return new(later ? ReplyKind.Offline : ReplyKind.Refused, default, reason);
    }

    private static string? ReasonOf(string body)
    {
        // An error body need not be JSON: a 502 with an HTML page gives null here, and Failed then
        // uses "HTTP 502" as the reason.
        try { return JsonSerializer.Deserialize(body, OnlineJson.Default.OnlineError)?.Error; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// HttpClient reports its timeout as TaskCanceledException, so a caller's own cancellation
    /// arriving as that type also reads as offline.
    /// </summary>
    private static bool IsNetwork(Exception e) => e is HttpRequestException or TaskCanceledException or IOException;

    private static bool IsPlayerId(string id) => id is { Length: 32 } && id.All(char.IsAsciiHexDigitLower);
}
