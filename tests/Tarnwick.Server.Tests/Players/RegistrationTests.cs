/*
 * Checks the rules for player names and what the server remembers of a player. Every registration
 * goes through the HTTP endpoint with a TestPlayer's own key, so the same object registering twice
 * is a rename and another object is a rival. Each test starts its own server; the restart test
 * also supplies the data folder, so that two servers in turn can open the same store.
 */
using System.Net;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Players;

public sealed class RegistrationTests
{
    /// <summary>
    /// Most refusals isolate one rule. The run from a to q is 17 plain letters, so only its length
    /// is wrong. The escaped characters are an invisible direction override and a zero-width
    /// joiner. The three emoji are as long as Ann or a little longer, so they fail for their kind
    /// and not for their length.
    /// </summary>
    [Theory]
    [InlineData("Ann", HttpStatusCode.OK)]
    [InlineData("Zoë_the-2nd", HttpStatusCode.OK)]
    [InlineData("名前です", HttpStatusCode.OK)]
    [InlineData("ab", HttpStatusCode.BadRequest)]
    [InlineData("seventeen chars!!", HttpStatusCode.BadRequest)]
    [InlineData("abcdefghijklmnopq", HttpStatusCode.BadRequest)]
    [InlineData("evil\u202Egnp", HttpStatusCode.BadRequest)]
    [InlineData("zero\u200Dwidth", HttpStatusCode.BadRequest)]
    [InlineData("tab\there", HttpStatusCode.BadRequest)]
    [InlineData(" lead", HttpStatusCode.BadRequest)]
    [InlineData("two  spaces", HttpStatusCode.BadRequest)]
    [InlineData("<script>", HttpStatusCode.BadRequest)]
    [InlineData("😀😀😀", HttpStatusCode.BadRequest)]
    public async Task A_name_is_taken_or_refused_with_a_reason(string name, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier());
        using var player = new TestPlayer();
        using var response = await player.RegisterAsync(server.Http, name);
        Assert.Equal(expected, response.StatusCode);
        if (expected != HttpStatusCode.OK) Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_taken_name_is_refused_whatever_its_case_and_a_player_can_rename_and_free_the_old_name()
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier());
        using var ann = new TestPlayer();
        using var bob = new TestPlayer();
        Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(server.Http, "Ann")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await bob.RegisterAsync(server.Http, "ANN")).StatusCode);
        // The same key registers again, which renames the player.
        Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(server.Http, "Anna")).StatusCode);
        // Bob was refused this name above, so his success now shows that the rename released it,
        // whatever the case.
        Assert.Equal(HttpStatusCode.OK, (await bob.RegisterAsync(server.Http, "ann")).StatusCode);
    }

    [Fact]
    public async Task Players_survive_a_restart_of_the_embedded_store()
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-server-restart").FullName;
        try
        {
            using var ann = new TestPlayer();
            // The block disposes the first server before the second opens the same folder.
            await using (var first = await TestServer.StartAsync(new RefusingVerifier(), dataDir: folder))
                Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(first.Http, "Ann")).StatusCode);
            // Declared inside the try, so this server is disposed before the finally block deletes
            // its folder.
            await using var second = await TestServer.StartAsync(new RefusingVerifier(), dataDir: folder);
            using var bob = new TestPlayer();
            Assert.Equal(HttpStatusCode.Conflict, (await bob.RegisterAsync(second.Http, "Ann")).StatusCode);
            // Ann's key is known: she can ask for seeds without registering again.
            using var seeds = await second.Http.SendAsync(ann.Signed(HttpMethod.Post, "/v1/seeds", """{"count":3}"""));
            Assert.Equal(HttpStatusCode.OK, seeds.StatusCode);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
