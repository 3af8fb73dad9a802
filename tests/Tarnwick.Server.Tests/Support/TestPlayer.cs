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

    public HttpRequestMessage Signed(HttpMethod method, string path, string json, long? unixSeconds = null, string contentType = "application/json")
    {
        var body = Encoding.UTF8.GetBytes(json);
        var seconds = unixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        request.Headers.Add(PlayerKey.PlayerHeader, Id);
        request.Headers.Add(PlayerKey.TimeHeader, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        request.Headers.Add(PlayerKey.SignatureHeader, PlayerKey.Sign(Key, PlayerKey.SignedBytes(method.Method, path, seconds, body)));
        return request;
    }

    public string NameBody(string name) =>
        System.Text.Json.JsonSerializer.Serialize(new { publicKey = Convert.ToBase64String(PublicKey), name });

    public async Task<HttpResponseMessage> RegisterAsync(HttpClient http, string name) =>
        await http.SendAsync(Signed(HttpMethod.Put, "/v1/players/me", NameBody(name)));

    public void Dispose() => Key.Dispose();
}
