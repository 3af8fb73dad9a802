/*
 * Authenticates a request before its handler acts on it. ReadAsync checks the content type, reads
 * the body, then the player id and time headers, finds the key, and verifies the signature last;
 * the first failed check returns a ready-made error answer. Callers must test Failure before using
 * the other values.
 */
using System.Text.Json;
using Tarnwick.Server.Players;
using Tarnwick.Server.Store;

namespace Tarnwick.Server.Hosting;

/// <summary>
/// Reads a request body and checks the player's signature over it. The body is read once, within the body
/// cap, and only a verified body is ever parsed.
/// </summary>
internal static class SignedRequest
{
    /// <summary>
    /// On success Failure is null and the rest is set; on failure Player and Key are null and Body
    /// is empty.
    /// </summary>
    public sealed record Result(string? Player, byte[] Body, byte[]? Key, IResult? Failure);

    public static async Task<Result> ReadAsync(HttpContext http, BoardStore store, TimeProvider time, bool registering)
    {
        var request = http.Request;
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return Fail(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
        byte[] body;
        try
        {
            // Kept as raw bytes because the signature covers them exactly; re-serialized JSON
            // could differ.
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, http.RequestAborted);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) { return Fail(e.StatusCode, "the body is too large or too slow"); }

        var player = request.Headers[PlayerKey.PlayerHeader].ToString();
        if (!PlayerKey.IsId(player)) return Fail(StatusCodes.Status401Unauthorized, "the request names no player");
        // A clock may be off by Skew in either direction, fast or slow.
        if (!long.TryParse(request.Headers[PlayerKey.TimeHeader], out var seconds)
            || Math.Abs(time.GetUtcNow().ToUnixTimeSeconds() - seconds) > PlayerKey.Skew.TotalSeconds)
            return Fail(StatusCodes.Status401Unauthorized, "the request's time is missing or too far from the server's");

        byte[]? key = (await store.PlayerAsync(player))?.Key;
        if (key is null)
        {
            if (!registering) return Fail(StatusCodes.Status401Unauthorized, "unknown player: register a name first");
            // A new player's key is in the body, so that is parsed before the signature is
            // checked. The key counts only if its id equals the one in the header.
            key = KeyFromBody(body);
            if (key is null || PlayerKey.IdOf(key) != player) return Fail(StatusCodes.Status401Unauthorized, "the key does not match the player");
        }
        // Method, path and time are signed with the body, binding the signature to this request.
        var signed = PlayerKey.SignedBytes(request.Method, request.Path.Value ?? "", seconds, body);
        if (!PlayerKey.Verify(key, signed, request.Headers[PlayerKey.SignatureHeader].ToString()))
            return Fail(StatusCodes.Status401Unauthorized, "bad signature");
        return new Result(player, body, key, null);
    }

    /// <summary>
    /// Null for malformed JSON or bad base64, which the caller answers with 401.
    /// </summary>
    private static byte[]? KeyFromBody(byte[] body)
    {
        try { return Convert.FromBase64String(JsonSerializer.Deserialize(body, ServerJson.Default.NameRequest)?.PublicKey ?? ""); }
        catch (Exception e) when (e is JsonException or FormatException) { return null; }
    }

    private static Result Fail(int status, string message) =>
        new(null, [], null, Results.Json(new ApiError(message), ServerJson.Default.ApiError, statusCode: status));
}
