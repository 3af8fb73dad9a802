/*
 * Checks which requests the server takes: signature, player, content type, size and rate. Each
 * test starts its own server, so registrations and rate counts do not leak between tests.
 * TestPlayer signs the requests, and the forgery tests then change the finished message, which
 * leaves a signature that no longer fits what is sent. RefusingVerifier is enough because no game
 * is submitted here.
 */
using System.Net;
using System.Text;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Hosting;

public sealed class SignedRequestTests
{
    /// <summary>
    /// Each value names one departure from a good request. None is the control: it passes through
    /// the same steps and is accepted, so the other cases fail because of their one change.
    /// </summary>
    public enum Forgery { None, EditedBody, OtherPath, OldTime, UnknownKey, NoPlayer, BadBase64, OtherKey }

    [Theory]
    [InlineData(Forgery.None, HttpStatusCode.OK)]
    [InlineData(Forgery.EditedBody, HttpStatusCode.Unauthorized)]
    [InlineData(Forgery.OtherPath, HttpStatusCode.Unauthorized)]
    [InlineData(Forgery.OldTime, HttpStatusCode.Unauthorized)]
    [InlineData(Forgery.UnknownKey, HttpStatusCode.Unauthorized)]
    [InlineData(Forgery.NoPlayer, HttpStatusCode.Unauthorized)]
    [InlineData(Forgery.BadBase64, HttpStatusCode.Unauthorized)]
    [InlineData(Forgery.OtherKey, HttpStatusCode.Unauthorized)]
    public async Task Only_a_request_signed_by_the_players_own_key_over_its_own_bytes_is_taken(Forgery forgery, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier());
        using var ann = new TestPlayer();
        using var eve = new TestPlayer();
        // Only Ann is registered. The UnknownKey case rests on that: Eve's request is properly
        // signed, but the server has no key for her.
        Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(server.Http, "Ann")).StatusCode);
        var signer = forgery is Forgery.UnknownKey ? eve : ann;
        // Ten minutes back is the stale case; null leaves the choice of time to Signed.
        var time = forgery is Forgery.OldTime ? DateTimeOffset.UtcNow.AddMinutes(-10).ToUnixTimeSeconds() : (long?)null;
        // OtherPath is signed for the daily path and then pointed at the seeds path on the next
        // line, so the signature covers an address that is not the one called.
        using var request = signer.Signed(HttpMethod.Post, forgery is Forgery.OtherPath ? "/v1/daily" : "/v1/seeds", """{"count":2}""", time);
        if (forgery is Forgery.OtherPath) request.RequestUri = new Uri("/v1/seeds", UriKind.Relative);
        // The signature was made over a count of 2, and 50 is what gets sent.
        if (forgery is Forgery.EditedBody) request.Content = Json("""{"count":50}""");
        if (forgery is Forgery.NoPlayer) request.Headers.Remove("X-Tarnwick-Player");
        // This text is not base64 at all, and it must end in 401 like a wrong signature and not in
        // a server error.
        if (forgery is Forgery.BadBase64) { request.Headers.Remove("X-Tarnwick-Signature"); request.Headers.Add("X-Tarnwick-Signature", "%%%"); }
        if (forgery is Forgery.OtherKey)
        {
            // Eve signs with her key but names Ann.
            request.Headers.Remove("X-Tarnwick-Signature");
            // Eve's signature is genuine for this method, path and body, so what gives the request
            // away is that Ann's stored key does not verify it.
            using var eves = eve.Signed(HttpMethod.Post, "/v1/seeds", """{"count":2}""");
            request.Headers.Add("X-Tarnwick-Signature", eves.Headers.GetValues("X-Tarnwick-Signature"));
        }
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_key_that_does_not_match_the_named_player_cannot_register_it()
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier());
        using var ann = new TestPlayer();
        using var eve = new TestPlayer();
        // Eve signs Ann's id with her own key and sends her own key: the key's id is not Ann's.
        using var request = eve.Signed(HttpMethod.Put, "/v1/players/me", eve.NameBody("Ann"));
        request.Headers.Remove("X-Tarnwick-Player");
        request.Headers.Add("X-Tarnwick-Player", ann.Id);
        // Nobody is registered on this server, so the name Ann is free and the refusal cannot come
        // from a name conflict.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.SendAsync(request)).StatusCode);
    }

    [Fact]
    public async Task Wrong_content_type_malformed_json_and_a_huge_body_are_refused_and_the_server_goes_on()
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier());
        using var ann = new TestPlayer();
        Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(server.Http, "Ann")).StatusCode);

        using var text = await server.Http.SendAsync(ann.Signed(HttpMethod.Post, "/v1/seeds", """{"count":2}""", contentType: "text/plain"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, text.StatusCode);
        // The broken text itself is signed, so the request passes the signature check and the 400
        // is about the JSON.
        using var broken = await server.Http.SendAsync(ann.Signed(HttpMethod.Post, "/v1/seeds", """{"count":"""));
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
        // A field the server does not know makes the request fail; it is not skipped over.
        using var unknownField = await server.Http.SendAsync(ann.Signed(HttpMethod.Post, "/v1/seeds", """{"count":2,"admin":true}"""));
        Assert.Equal(HttpStatusCode.BadRequest, unknownField.StatusCode);
        var huge = "{\"count\":1,\"pad\":\"" + new string('x', 10 * 1024 * 1024) + "\"}";
        // Kestrel answers 413 as soon as it sees the length, and may close the socket before the client has
        // sent it all: either is a refusal, as long as nothing of it is read.
        try
        {
            // The pad field alone would earn a 400 like the unknown field above, so a 413 shows
            // that size is judged first.
            using var tooLarge = await server.Http.SendAsync(ann.Signed(HttpMethod.Post, "/v1/seeds", huge));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        }
        catch (HttpRequestException) { }

        using var health = await server.Http.GetAsync("/v1/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task Rate_limits_per_player_bite_and_leave_other_players_served()
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier(), s => s.PlayerPerMinute = 4);
        using var ann = new TestPlayer();
        using var bob = new TestPlayer();
        var codes = new List<HttpStatusCode>();
        // Sending one's own name again is no conflict, so the limit is what decides: with 4 a
        // minute, six tries give four 200s and two 429s.
        for (var i = 0; i < 6; i++) codes.Add((await ann.RegisterAsync(server.Http, "Ann")).StatusCode);
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 4), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        // Bob calls from the same machine within the same minute, so his success shows that the
        // count belongs to the player.
        Assert.Equal(HttpStatusCode.OK, (await bob.RegisterAsync(server.Http, "Bob")).StatusCode);
    }

    [Theory]
    [InlineData(false, new[] { 200, 200, 200, 429, 429 })]
    [InlineData(true, new[] { 200, 200, 200, 200, 200 })]
    public async Task The_address_limit_counts_the_forwarded_client_only_behind_a_trusted_proxy(bool trusted, int[] expected)
    {
        // Five requests each claim a different client, against a limit of 3. Without a trusted
        // proxy the header is ignored and all five count for the one real address: three pass and
        // two get 429. With the proxy trusted, each claimed client has made one request, so all
        // five pass.
        await using var server = await TestServer.StartAsync(new RefusingVerifier(), s =>
        {
            s.AddressPerMinute = 3;
            if (trusted) s.TrustedProxies = "127.0.0.1";
        });
        var codes = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/daily");
            request.Headers.Add("X-Forwarded-For", $"203.0.113.{i + 1}");
            codes.Add((int)(await server.Http.SendAsync(request)).StatusCode);
        }
        Assert.Equal(expected, codes);
    }

    private static ByteArrayContent Json(string json)
    {
        // Built from bytes so that the content type is exactly the one set below, with no charset
        // added.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = new("application/json");
        return content;
    }
}
