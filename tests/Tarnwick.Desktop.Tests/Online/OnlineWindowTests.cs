using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Online;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Online;

/// <summary>
/// The game against a real leaderboard server, in the real window: two players on two data folders
/// finish their games, the global board shows both in the order of their scores, and one watches the
/// other's game; a new player is asked for a name and told plainly when it is taken.
/// </summary>
public sealed class OnlineWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _root = Directory.CreateTempSubdirectory("tarnwick-online-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void TwoPlayersFinishGamesTheGlobalBoardShowsBothInOrderAndWatchPlaysTheOthersGame()
    {
        Display.Require();
        using var server = ServerProcess.Start();
        var url = server.Address.ToString();
        var players = new[] { ("Ann", 11), ("Bob", 12) };
        var scores = new Dictionary<string, long>();
        foreach (var (name, walk) in players)
        {
            var data = Folder(name);
            var seed = Register(data, server.Address, name);
            var last = LastDrop.Prepare(data, seed, walk);
            using var game = new GameProcess(data, Seed, 450, 844, "--eea", "out", "--server", url);
            game.WaitForSettled("Menu");
            game.TapKey("Return");
            game.WaitForSettled("WhileContinue");
            game.TapKey("Return");
            game.WaitForSettled("GamePlay");
            game.Drag(last.SlotWorld, last.TargetWorld);
            var over = game.WaitFor(s => s.GetValueOrDefault("gameover") == "1", "the game to end", TimeSpan.FromSeconds(60));
            Assert.Equal(last.Score.ToString(CultureInfo.InvariantCulture), over["score"]);
            // Sent and ranked while the game-over panel stands: nothing waits for it.
            var sent = game.WaitFor(s => s["online_queue"] == "0" && s["online_outcome"].Length > 0, "the game to be answered", TimeSpan.FromSeconds(30));
            Assert.True(sent["online_outcome"] == "ranked", $"the server answered {sent["online_outcome"]}\n{game.Log}\n{server.Log}");
            scores[name] = last.Score;

            if (name != "Bob") continue;
            game.WaitForSettled(s => s["gameover"] == "1", "the game-over panel");
            game.Click(Controls.Shown("GameOver/Menu"));
            game.WaitForSettled("Menu");
            game.Click(Controls.Shown("Menu/Leaderboard"));
            game.WaitForSettled(s => s["leaderboard"] == "1" && s["leaderboard_tab"] == "Local", "the leaderboard on its local tab");
            var local = game.State()["leaderboard_rows"];
            Assert.StartsWith("1. " + last.Score.ToString(CultureInfo.InvariantCulture) + " ", local, StringComparison.Ordinal);

            game.Click(Controls.Shown("Leaderboard/TabAllTime"));
            var board = game.WaitForSettled(s => s["leaderboard_tab"] == "AllTime" && s["leaderboard_rows"].Split(';').Length == 2, "both players on the all-time board");
            // "rank. score name date", best first; each player's own score beside their name.
            var rows = board["leaderboard_rows"].Split(';').Select(r => r.Split(' ')).ToList();
            Assert.Equal(["1.", "2."], rows.Select(r => r[0]));
            Assert.Equal(scores.Keys.Order(), rows.Select(r => r[2]).Order());
            foreach (var row in rows) Assert.Equal(scores[row[2]].ToString(CultureInfo.InvariantCulture), row[1]);
            Assert.True(long.Parse(rows[0][1], CultureInfo.InvariantCulture) >= long.Parse(rows[1][1], CultureInfo.InvariantCulture));
            var bobRank = rows.FindIndex(r => r[2] == "Bob") + 1;
            Assert.Contains($"you are number {bobRank} of 2", board["leaderboard_status"], StringComparison.Ordinal);
            game.SaveScreenshot("online-all-time");

            // Watch Ann's game: her record comes from the server and plays to her score.
            var annRow = rows.FindIndex(r => r[2] == "Ann");
            game.Click(new Vector3(LeaderboardScreen.WatchX, LeaderboardScreen.DenseTop - LeaderboardScreen.DenseStep * annRow, 0f));
            game.WaitForState("Replay");
            game.TapKeyUntil("f", s => s["replay_speed"] == "2", "the replay at 2x");
            game.TapKeyUntil("f", s => s["replay_speed"] == "4", "the replay at 4x");
            var ended = game.WaitFor(s => s["replay"] == "ended", "Ann's game to play to its end", TimeSpan.FromSeconds(240));
            Assert.Equal(scores["Ann"].ToString(CultureInfo.InvariantCulture), ended["score"]);
        }
    }

    [SkippableFact]
    public void ANewPlayerIsAskedForANameAndToldWhenItIsTaken()
    {
        Display.Require();
        using var server = ServerProcess.Start();
        Register(Folder("Ann"), server.Address, "Ann");
        var data = Folder("new");
        DataFolders.ReturningPlayer(data);
        using var game = new GameProcess(data, Seed, 450, 844, "--eea", "out", "--server", server.Address.ToString());
        game.WaitForSettled("Menu");
        game.Click(Controls.Shown("Menu/Leaderboard"));
        game.WaitForSettled(s => s["leaderboard"] == "1", "the leaderboard");
        game.Click(Controls.Shown("Leaderboard/TabAllTime"));
        game.WaitForSettled(s => s["name_prompt"] == "1", "the name box");
        var field = new Vector3(0f, 55f, 0f);
        game.Type(field, "ann");
        game.WaitFor(s => s["name_typed"] == "ann", "the typed name");
        game.Key(field, "Return");
        var taken = game.WaitFor(s => s["name_message"].Contains("taken", StringComparison.OrdinalIgnoreCase), "the server's word on a taken name");
        Assert.Equal("1", taken["name_prompt"]);
        game.SaveScreenshot("online-name-taken");

        game.Type(field, "e");
        game.Key(field, "Return");
        var named = game.WaitFor(s => s["name_prompt"] == "0" && s["online_name"] == "anne", "the name taken by the server");
        Assert.Equal("anne", named["online_name"]);
        game.WaitForSettled(s => s["leaderboard_status"].Contains("not on it yet", StringComparison.Ordinal), "the board, with the player not on it yet");

        // The settings show the name and change it, and say what the player's identity hangs on.
        game.Click(Controls.Shown("Leaderboard/Close"));
        game.WaitForSettled(s => s["state"] == "Menu" && s["leaderboard"] == "0", "the menu");
        game.Click(Controls.Shown("Menu/Settings"));
        game.WaitForSettled("Settings");
        var privacy = Controls.Shown("Settings/TabPrivacy");
        game.Click(privacy);
        game.WaitForRest("the privacy page");
        game.SaveScreenshot("online-settings-name");
        // The page's button stands under the panel's centre, 375 + 310 below its tabs.
        game.Click(new Vector3(0f, privacy.Y - 685f, 0f));
        var rename = game.WaitForSettled(s => s["name_prompt"] == "1", "the name box to change the name");
        Assert.Equal("anne", rename["name_typed"]);
        game.Key(field, "BackSpace");
        game.Type(field, "a");
        game.Key(field, "Return");
        game.WaitFor(s => s["name_prompt"] == "0" && s["online_name"] == "anna", "the new name taken");
    }

    [SkippableFact]
    public void WithTheServerDownTheBoardSaysOfflineAndTheGameGoesOn()
    {
        Display.Require();
        var data = Folder("alone");
        DataFolders.ReturningPlayer(data);
        // Nobody listens on this port.
        using var game = new GameProcess(data, Seed, 450, 844, "--eea", "out", "--server", "http://127.0.0.1:9");
        game.WaitForSettled("Menu");
        game.Click(Controls.Shown("Menu/Leaderboard"));
        game.WaitForSettled(s => s["leaderboard"] == "1", "the leaderboard");
        game.Click(Controls.Shown("Leaderboard/TabToday"));
        var offline = game.WaitForSettled(s => s["leaderboard_status"] == OnlineGame.OfflineText, "offline on the board");
        // Nobody is asked for a name the server cannot take.
        Assert.Equal("0", offline["name_prompt"]);
        Assert.Equal(DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ": offline", offline["daily_line"]);
        game.SaveScreenshot("online-offline");
        game.Click(Controls.Shown("Leaderboard/Close"));
        game.WaitForSettled(s => s["state"] == "Menu" && s["leaderboard"] == "0", "the board closed");
        game.Click(Controls.Shown("Menu/Play"));
        game.WaitForSettled("GamePlay");
        // Quitting with the server away is not held up by it.
        var quit = Stopwatch.StartNew();
        game.Command("quit");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.True(quit.Elapsed < TimeSpan.FromSeconds(10), $"quitting took {quit.Elapsed}");
    }

    [SkippableFact]
    public void TheDailyGameIsSavedApartAndTheFreeGameItsOwnSaveStaysAndIsRankedOnTheAllTimeBoard()
    {
        Display.Require();
        using var server = ServerProcess.Start();
        var data = Folder("dee");
        var free = LastDrop.Prepare(data, Register(data, server.Address, "Dee"), 13);
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        using var game = new GameProcess(data, Seed, 450, 844, "--eea", "out", "--server", server.Address.ToString());
        var menu = game.WaitForSettled(s => s["state"] == "Menu" && s["daily"] == today + " open", "the menu with today's daily game");
        Assert.Equal(today + ": not played yet", menu["daily_line"]);
        game.SaveScreenshot("online-menu-daily");
        var daily = Controls.Shown("Menu/Play") + new Vector3(0f, -335f, 0f);

        // The daily game starts fresh on today's seed, though a free game is saved.
        game.Click(daily);
        // Straight into play, with no offer to continue: the free game's save is not the daily game's.
        var started = game.WaitForSettled(s => s["state"] == "GamePlay" && s["daily_on_board"] == "1", "the daily game");
        game.TapKey("p");
        game.WaitForSettled("Pause");
        game.TapKey("m");
        game.WaitForSettled(s => s["state"] == "Menu" && s["daily_on_board"] == "0", "the daily game saved apart");

        // The free game's own save is as it was: continued, finished and ranked on the all-time board.
        game.Click(Controls.Shown("Menu/Play"));
        game.WaitForSettled("WhileContinue");
        game.TapKey("Return");
        var again = game.WaitForSettled("GamePlay");
        Assert.Equal(free.ScoreBefore.ToString(CultureInfo.InvariantCulture), again["score"]);
        game.Drag(free.SlotWorld, free.TargetWorld);
        game.WaitFor(s => s["gameover"] == "1", "the free game to end", TimeSpan.FromSeconds(60));
        var ranked = game.WaitFor(s => s["online_queue"] == "0" && s["online_outcome"].Length > 0, "the free game answered", TimeSpan.FromSeconds(30));
        Assert.Equal("ranked", ranked["online_outcome"]);
        game.WaitForSettled(s => s["gameover"] == "1", "the game-over panel");
        game.Click(Controls.Shown("GameOver/Menu"));
        game.WaitForSettled("Menu");

        // And the daily game waits in its own slot, on the board it was left with.
        game.Click(daily);
        game.WaitForSettled("WhileContinue");
        game.TapKey("Return");
        var resumed = game.WaitForSettled(s => s["state"] == "GamePlay" && s["daily_on_board"] == "1", "the daily game continued");
        Assert.Equal(started["cells"], resumed["cells"]);
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>A player who chose a name before, with seeds issued in stock: one taken off it, for the game to end.</summary>
    private static int Register(string data, Uri server, string name)
    {
        DataFolders.ReturningPlayer(data);
        using var online = new OnlineService(server, data, TimeProvider.System, _ => { }, _ => { });
        var named = OnlineNaming.Choose(online, name);
        Assert.True(named.Kind == ReplyKind.Ok, named.Reason);
        var until = Stopwatch.StartNew();
        while (online.Seeds.Count == 0 && until.Elapsed < TimeSpan.FromSeconds(20))
        {
            online.Update();
            Thread.Sleep(20);
        }
        return (int)online.Seeds.Take()!.Value;
    }
}
