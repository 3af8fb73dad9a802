using System.Globalization;
using System.Numerics;
using System.Text;
using Tarnwick.Platform;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Assets;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Services;

/// <summary>
/// The platform services in the real window, with real pointer events: the rewarded card of the video
/// button, the consent dialog of a first launch in the EEA and the banner after it, and a finished
/// game's share picture and its place on the leaderboard screen.
/// </summary>
public sealed class ServicesWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;
    private readonly string _pictures = Directory.CreateTempSubdirectory("tarnwick-pictures-").FullName;

    public void Dispose()
    {
        foreach (var dir in new[] { _data, _pictures })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideoButtonShowsTheRewardedCardThatPaysOneAxeOnlyWhenWatched(bool watch)
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        using var game = new GameProcess(_data, Seed, 450, 844, "--eea", "out");
        game.WaitForState("Menu");
        game.Click(Controls.Shown("Menu/Play"));
        var axes = Axes(game.WaitForSettled("GamePlay"));

        // A rewarded card loads at launch: once it is ready, the very first press shows it.
        game.WaitFor(s => s["rewarded_ready"] == "1", "the advert loaded at launch");
        game.Click(Controls.Shown("Game/MoreAxes"));
        game.WaitForSettled(s => s["card"] == "rewarded", "the rewarded card");
        var shot = game.Screenshot();
        var title = game.ToWindow(new Vector3(0f, 300f, 0f));
        Assert.True(shot.Count(0, (int)title.Y - 25, shot.Width, (int)title.Y + 25, p => p.R > 200 && p.G > 160 && p.B < 140) > 100, "the card's gold title is not drawn");

        if (watch)
        {
            var after = game.WaitFor(s => s["card"] == "none", "the countdown to run out", TimeSpan.FromSeconds(20));
            game.WaitFor(s => s["message"] == "One more axe!", "the axe's message");
            Assert.Equal(axes + 1, Axes(game.WaitFor(s => Axes(s) != axes, "the axe count to change")));
            _ = after;
        }
        else
        {
            game.Click(Controls.Shown("AdRewarded/Close"));
            game.WaitFor(s => s["card"] == "none", "the card to close");
            game.WaitFor(s => s["message"] == "Watch to the end for the reward.", "the skip message");
            // Longer than the video would have run: no axe comes late either.
            Assert.Equal(axes, Axes(game.WaitGameSeconds(6)));
        }
        Assert.Contains(watch ? "Rewarded ad has completed." : "Rewarded ad was skipped.", game.Log, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstLaunchInTheEEAAsksForConsentAndBannersComeOnlyAfterAccepting(bool byEnter)
    {
        Display.Require();
        using var game = new GameProcess(_data, Seed, 450, 844, "--eea", "in");
        game.WaitForSettled(s => s["consent"] == "1", "the consent dialog");
        // While the question stands unanswered, no banner comes, however long the player waits.
        var waiting = game.WaitGameSeconds(2);
        Assert.Equal("0", waiting["banner"]);
        Assert.Equal("Unknown", waiting["consent_status"]);
        Assert.Equal(0, BannerEdge(game, game.Screenshot()));

        if (byEnter) game.Key(Controls.Shown("Consent/Accept") + new Vector3(0f, 200f, 0f), "Return");
        else game.Click(Controls.Shown("Consent/Accept"));

        var granted = game.WaitFor(s => s["consent"] == "0" && s["banner"] == "1", "the dialog to close and the banner to come");
        Assert.Equal("Granted", granted["consent_status"]);
        game.WaitForSettled(s => s["consent"] == "0" && s["banner"] == "1", "the banner");
        Assert.True(BannerEdge(game, game.Screenshot()) > 100, "the banner strip is not drawn along the bottom");
        game.Command("quit");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)));

        // The answer holds: the next launch asks nothing and shows the banner.
        using var again = new GameProcess(_data, Seed, 450, 844, "--eea", "in");
        again.WaitFor(s => s["state"] == "Menu" && s["banner"] == "1", "the banner on the second launch");
        Assert.Equal("0", again.State()["consent"]);
    }

    [SkippableFact]
    public void AFinishedGameIsSharedAsAPictureAndStandsOnTheLeaderboard()
    {
        Display.Require();
        SeedNearlyFullGame(_data, 40);
        using var game = new GameProcess(_data, Seed, 450, 844, "--eea", "out", "--pictures-dir", _pictures);
        game.WaitFor(s => s["state"] == "Menu" && s["signed_in"] == "1", "the menu, signed in");
        game.Click(Controls.Shown("Menu/Play"));
        game.WaitForSettled(s => s["state"] == "WhileContinue" && s["continue"] == "1", "the offer to continue");
        game.Click(Controls.Shown("Continue/Continue"));
        // The saved game comes back, not a new one.
        Assert.Equal("40", game.WaitForSettled("GamePlay")["score"]);

        // The last piece scores one group of three and fills the board.
        var origin = new Vector3(GameSceneBuilder.BoardOrigin, 0f);
        game.Drag(origin + new Vector3(GameSceneBuilder.SlotPlaces[0], 0f), origin + new Vector3(HeadlessHostPlace(0, 0), 0f));
        // Settled: the score has counted up to its end and the panel stands.
        var over = game.WaitForSettled(s => s["state"] == "GameOver" && s["gameover"] == "1", "game over");
        Assert.Equal("43", over["score"]);

        game.Click(Controls.Shown("GameOver/Share"));
        var saved = game.WaitFor(s => s["message"].StartsWith("Picture saved in ", StringComparison.Ordinal), "the saved-picture message");
        var file = Assert.Single(Directory.GetFiles(_pictures, "Tarnwick-*.png"));
        Assert.StartsWith("Picture saved in " + Path.GetFileName(_pictures) + ".", saved["message"], StringComparison.Ordinal);
        using var png = GeneratedArt.DecodePng(File.ReadAllBytes(file));
        var (width, height, pixels) = (png.Width, png.Height, png.GetPixelSpan().ToArray());
        // The share card, at one pixel per canvas unit whatever the window's size.
        Assert.Equal(((int)ShareCard.Width, (int)ShareCard.Height), (width, height));
        var image = new RgbaImage(pixels, width, height);
        Assert.True(image.DistinctColours() > 200, "the shared picture looks blank");
        // The logo across the top in its warm colours.
        var warm = image.Count(0, 20, width, 170, p => p.R > 170 && p.R > p.B + 40);
        Assert.True(warm > 3000, $"no logo at the top of the card ({warm} warm pixels)");
        // The board, not the dimmed game-over panel: its blocks show bright.
        var boardTop = (int)(ShareCard.Height * 0.5f - ShareCard.BoardCentreY - ShareCard.BoardSide * 0.5f);
        var bright = image.Count(60, boardTop, width - 60, boardTop + (int)ShareCard.BoardSide, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 150);
        Assert.True(bright > ShareCard.BoardSide * ShareCard.BoardSide / 4, $"the board looks dimmed in the picture ({bright} bright pixels)");
        // The score in gold under the board.
        var scoreY = boardTop + (int)ShareCard.BoardSide + 75;
        var gold = image.Count(0, scoreY - 30, width, scoreY + 30, p => p.R > 200 && p.G > 160 && p.B < 140);
        Assert.True(gold > 500, $"no score under the board ({gold} gold pixels)");

        game.Click(Controls.Shown("GameOver/Menu"));
        game.WaitForSettled("Menu");
        game.Click(Controls.Shown("Menu/Leaderboard"));
        var board = game.WaitFor(s => s["leaderboard"] == "1", "the leaderboard screen");
        var today = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Assert.StartsWith("1. 43 " + today, board["leaderboard_rows"], StringComparison.Ordinal);
        Assert.Equal("0", board["leaderboard_newest"]);
        Assert.True(File.Exists(Path.Combine(_data, "leaderboard-Bremmold.json")));
    }

    [SkippableFact]
    public void TheDebugConsoleOpensWithF12RunsATypedCommandAndClosesWithoutLeavingTheGame()
    {
        Display.Require();
        using var game = new GameProcess(_data, Seed, 450, 844, "--eea", "out");
        game.WaitForState("Menu");
        var over = new Vector3(0f, 100f, 0f);
        game.Key(over, "F12");
        game.WaitFor(s => s["console"] == "1", "the console to open");

        // A card loads at launch: once it is ready, the typed command shows it at once.
        game.WaitFor(s => s["rewarded_ready"] == "1", "the advert loaded at launch");
        game.Type(over, "ShowRewarded");
        game.Key(over, "Return");
        game.WaitFor(s => s["card"] == "rewarded", "the rewarded card from the console");
        game.WaitFor(_ => game.Log.Contains("Rewarded result = True", StringComparison.Ordinal), "the console's own callback", TimeSpan.FromSeconds(20));

        // Escape closes the console only: on the menu it would otherwise quit the game.
        game.Key(over, "Escape");
        game.WaitFor(s => s["console"] == "0", "the console to close");
        // A quit would have ended the game within this time.
        Assert.Equal("Menu", game.WaitGameSeconds(1)["state"]);
        Assert.False(game.HasExited);
    }

    private static int Axes(IReadOnlyDictionary<string, string> state) => int.Parse(state["axes"], CultureInfo.InvariantCulture);

    private static Vector2 HeadlessHostPlace(int row, int column) => HeadlessHost.PlaceCentre(row, column);

    /// <summary>Gold pixels of the banner's top edge along the bottom of the canvas.</summary>
    private static int BannerEdge(GameProcess game, RgbaImage shot)
    {
        var edge = game.ToWindow(new Vector3(0f, -GameSceneBuilder.CanvasHeight * 0.5f + ServiceViews.BannerHeight - 2f, 0f));
        return shot.Count(0, (int)edge.Y - 2, shot.Width, (int)edge.Y + 3, p => p.R > 200 && p.G > 160 && p.B < 140);
    }

    /// <summary>
    /// Leaves a saved game in the data folder, as the game itself writes it: every cell but the lower-left
    /// 2 x 2 square filled in a striped pattern without groups, and a first piece whose lower blocks match
    /// the cell to their right, so dropping it there scores three and ends the game.
    /// </summary>
    private static void SeedNearlyFullGame(string dataDir, int score)
    {
        static int Pattern(int r, int c) => 1 + (r + 2 * c) % 6;
        var rows = new string[12];
        for (var r = 0; r < 12; r++)
            rows[r] = string.Join(",", Enumerable.Range(0, 12).Select(c => r > 1 || c > 1 ? $"{Pattern(r, c)}:1" : "0:0"));
        var five = Pattern(0, 2);
        var slots = new string[6];
        slots[0] = $"{five}:1,{five}:1,{Pattern(1, 0)}:1,{Pattern(1, 1)}:1";
        for (var k = 1; k < 6; k++) slots[k] = $"{1 + k % 6}:3,{1 + (k + 1) % 6}:3,{1 + (k + 2) % 6}:4,{1 + (k + 3) % 6}:4";
        var record = new StringBuilder()
            .Append("{\"Scores\":").Append(score.ToString(CultureInfo.InvariantCulture))
            .Append(",\"Trash\":3,\"Blocks\":\"").Append(string.Join(";", rows))
            .Append("\",\"ReserveBlocks\":\"").Append(string.Join(";", slots)).Append("\"}").ToString();

        var prefs = new FilePreferenceStore(dataDir, _ => { });
        using (var host = new HeadlessHost(prefs: prefs, settings: DesktopSettings.From(_ => null, new DebugLog())))
        {
            host.StepFrames(2);
            SavingData.SetData(SavingData.TUTORIAL, 0);
            SavingData.SetData(SavingData.SAVE_LAST_GAME, record);
            SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
        }
        prefs.Flush();
    }
}
