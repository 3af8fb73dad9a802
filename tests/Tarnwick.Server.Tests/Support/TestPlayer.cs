/*
 * Makes requests as a player with its own P-256 key and sends them to a server under test. The
 * calls that send go through Signed, which puts the player's id, the time and a signature in the
 * headers PlayerKey names. Id and signature both derive from Key, so each instance is a distinct
 * player, and RegisterAsync is what gives that player a name on the server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Server.Players;

namespace Tarnwick.Server.Tests.Support;

/// <summary>A player with a key of its own, signing requests as the game does.</summary>
internal sealed class TestPlayer : IDisposable
{
    public ECDsa Key { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public byte[] PublicKey => Key.ExportSubjectPublicKeyInfo();

    public string Id => PlayerKey.IdOf(PublicKey);

    /// <summary>
    /// The signature covers method, path, seconds and body; contentType is left out of it. Passing
    /// unixSeconds lets a test sign for a time other than now.
    /// </summary>
    public HttpRequestMessage Signed(HttpMethod method, string path, string json, long? unixSeconds = null, string contentType = "application/json")
    {
        // The same byte array is signed and sent, so the two cannot differ by encoding.
        var body = Encoding.UTF8.GetBytes(json);
        var seconds = unixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        request.Headers.Add(PlayerKey.PlayerHeader, Id);
        // The header must carry the same seconds that were signed, written in the invariant
        // culture so the machine's locale cannot change the digits.
        request.Headers.Add(PlayerKey.TimeHeader, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        request.Headers.Add(PlayerKey.SignatureHeader, PlayerKey.Sign(Key, PlayerKey.SignedBytes(method.Method, path, seconds, body)));
        return request;
    }

    /// <summary>
    /// The body carries the full public key, while the headers carry only the id made from it.
    /// </summary>
    public string NameBody(string name) =>
        System.Text.Json.JsonSerializer.Serialize(new { publicKey = Convert.ToBase64String(PublicKey), name });

    public async Task<HttpResponseMessage> RegisterAsync(HttpClient http, string name) =>
        await http.SendAsync(Signed(HttpMethod.Put, "/v1/players/me", NameBody(name)));

    public async Task<long[]> SeedsAsync(HttpClient http, int count)
    {
        // With two dollar signs only doubled braces are filled in, so a count of 5 gives
        // {"count":5}.
        using var response = await http.SendAsync(Signed(HttpMethod.Post, "/v1/seeds", $$"""{"count":{{count}}}"""));
        response.EnsureSuccessStatusCode();
        var seeds = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("seeds");
        return [.. seeds.EnumerateArray().Select(s => s.GetInt64())];
    }

    /// <summary>
    /// The record goes in as a JSON string, not as a nested object, so its own quotes are escaped.
    /// </summary>
    public static string SubmissionBody(string submission, string board, string? day, long claimed, string record) =>
        System.Text.Json.JsonSerializer.Serialize(new { submission, board, day, claimedScore = claimed, record });

    /// <summary>Submits and returns the status code with the outcome's status and reason.</summary>
    public async Task<(HttpStatusCode Code, string Status, string Reason)> SubmitAsync(HttpClient http, string submission, string board, string? day, long claimed, string record)
    {
        using var response = await http.SendAsync(Signed(HttpMethod.Post, "/v1/submissions", SubmissionBody(submission, board, day, claimed, record)));
        var text = await response.Content.ReadAsStringAsync();
        var root = System.Text.Json.JsonDocument.Parse(text).RootElement;
        var status = root.TryGetProperty("status", out var s) ? s.GetString()! : "";
        // A reason that is missing or null falls through to error, and then to an empty string. So
        // {"status":"x","reason":null} gives "x" and "", while {"error":"e"} gives "" and "e".
        var reason = root.TryGetProperty("reason", out var r) && r.ValueKind == System.Text.Json.JsonValueKind.String ? r.GetString()!
            : root.TryGetProperty("error", out var e) ? e.GetString()! : "";
        return (response.StatusCode, status, reason);
    }

    public void Dispose() => Key.Dispose();
}
