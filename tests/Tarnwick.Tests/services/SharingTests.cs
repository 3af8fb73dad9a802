/*
 * Covers what leaves the game through the sharing service: the message text, the picture shared at
 * game over, web links and the rating request. Links come from the game settings, which WithLinks
 * fills in before the host is built, and the message comes from the SHARE_MESSAGE text with the
 * score and store link put in. Scripted services record each text, image and opened link, and the
 * refusals are counted in the log.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The share message, sharing with a picture, and which links reach the system's opener.</summary>
public class SharingTests
{
    private const string Store = "https://store.example/tarnwick";

    /// <summary>
    /// The store link defaults to a usable address, so a test names it only when the link itself
    /// matters. Further arguments become the other games' links.
    /// </summary>
    private static ServicesHost WithLinks(string store = Store, params string[] others) =>
        new(settings: GameSettings.Default with { StoreLink = store, OtherGamesLinks = others });

    [Fact]
    public void TheMessageHoldsTheScoreAndTheStoreLinkWhereTheTextHasItsPlaceholders()
    {
        using var s = WithLinks();
        s.Host.StepFrames(1);
        // The placeholders stand in reverse order to show that they go by number: {0} is the score
        // and {1} the store link, wherever a translation puts them.
        s.Host.Services.Localization.Set("SHARE_MESSAGE", "Get it at {1} - I made {0}!");
        s.Host.Game.Gui.UpdateScoreValue(120);

        NativeSharing.Required.ShareText();

        Assert.Equal([("Get it at " + Store + " - I made 120!", "")], s.Sharing.Texts);
    }

    /// <summary>
    /// An unusable link counts as none. The message then ends at the exclamation mark, without the
    /// space that would have stood before the link.
    /// </summary>
    [Theory]
    [InlineData(Store, "I scored 120 in Tarnwick! " + Store)]
    [InlineData("", "I scored 120 in Tarnwick!")]
    [InlineData("not a link", "I scored 120 in Tarnwick!")]
    public void TheGamesOwnMessageCarriesTheLinkWhenThereIsOneAndNoTrailingSpace(string store, string expected)
    {
        using var s = WithLinks(store);
        s.Host.StepFrames(1);
        s.Host.Game.Gui.UpdateScoreValue(120);
        Assert.Equal(expected, NativeSharing.Required.Message());
    }

    [Fact]
    public void ABrokenPlaceholderSharesTheTextAsItStands()
    {
        using var s = WithLinks();
        s.Host.StepFrames(1);
        // The message has two values, {0} and {1}, so {2} makes the formatting fail. The raw text
        // is then shared and the log says why.
        s.Host.Services.Localization.Set("SHARE_MESSAGE", "Score {2}");
        Assert.Equal("Score {2}", NativeSharing.Required.Message());
        Assert.True(s.Log.Contains("not a usable format"));
    }

    [Fact]
    public void TheGameOverShareButtonSharesAPictureOfTheBoardWithTheMessage()
    {
        using var s = WithLinks();
        FlowDriver.ToGameOver(s.Host, BoardPlan.NearlyFullWithLastGroup().WithScore(12));

        FlowDriver.TapAndSettle(s.Host, "GameOver/Share");

        var shared = Assert.Single(s.Sharing.Images);
        Assert.Equal("Tarnwick", shared.FileName);
        // The score is the board's 12 points plus 3 for the last group cleared.
        Assert.Equal("I scored 15 in Tarnwick! " + Store, shared.Message);
        Assert.Equal("", shared.Subject);
        Assert.True(shared.Picture.Width > 0);
    }

    /// <summary>
    /// The refused cases include other schemes, addresses without a scheme, a local path, and text
    /// with a space or a line break, which must not reach the opener as extra arguments.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/more", true)]
    [InlineData("http://games.example/more?x=1&y=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://games.example/more", false)]
    [InlineData("games.example/more", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://games.example/a b", false)]
    [InlineData("https://games.example/a\n--new-window", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteWebLinksReachTheOpener(string link, bool opened)
    {
        using var s = WithLinks(Store, link);
        s.Host.StepFrames(1);
        var results = new List<bool>();

        // The same link goes by two routes, the settings' list and the direct call, so a good one
        // is opened twice and a bad one refused twice.
        NativeSharing.Required.OpenURL();
        NativeSharing.Required.RunExternalApp(results.Add, "unused", link);

        Assert.Equal(opened ? 2 : 0, s.Links.Opened.Count);
        if (opened) Assert.All(s.Links.Opened, u => Assert.Equal(new Uri(link), u));
        // Only the direct call has a callback. It must run exactly once, with false for a refused
        // link, so that a caller is not left waiting.
        Assert.Equal([opened], results);
        Assert.Equal(opened ? 0 : 2, s.Log.Count("link refused, not an absolute http(s) address"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("EMPTY_URL", false)]
    [InlineData("https://store.example/tarnwick", true)]
    public void TheSettingsLinkButtonsAreShownOnlyForAUsableLink(string link, bool shown)
    {
        // The same link feeds both buttons. An empty one gives an empty list of other games, while
        // "EMPTY_URL" stays in the list and has to be recognised as unusable.
        using var s = new ServicesHost(settings: GameSettings.Default with { StoreLink = link, OtherGamesLinks = link.Length > 0 ? [link] : [] });
        Assert.Equal(shown, s.Host.Game.Control("Settings/Rate").Node.ActiveSelf);
        Assert.Equal(shown, s.Host.Game.Control("Settings/MoreGames").Node.ActiveSelf);
    }

    [Fact]
    public void TheRateButtonAsksForTheRatingDialog()
    {
        using var s = WithLinks();
        FlowDriver.ToMenu(s.Host);
        FlowDriver.TapAndSettle(s.Host, "Menu/Settings");

        s.Host.Tap("Settings/Rate");

        Assert.Equal(1, s.Review.Requests);
    }

    [Fact]
    public void TheServicesRuntimeIsInitialisedOnceWhenTheGameStarts()
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(5);
        var runtime = (ScriptedServicesRuntime)s.Native.Runtime;
        Assert.True(runtime.IsInitialized);
        // Five frames have run, so a start repeated on each frame would show up in the count.
        Assert.Equal(1, runtime.Initializations);
    }
}
