using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>
/// Every screen opened in a real window of a given size, each one pictured (into the tests' output
/// folder "screenshots", named tour-WxH-screen) for a person to look at: the privacy question, the
/// menu, every lesson step, the game, the pause, an advert card, each settings page, the skins, the
/// leaderboard, the offer to continue, the game-over screen and the replay of the game. Each step
/// waits until the screen is really up, so a screen that no longer opens in an arrangement fails here.
/// The everyday suite takes a phone-shaped and a laptop-shaped window that fit the tests' 1280 x 1024
/// display; TARNWICK_TOUR=all adds the others (1366 x 768 and 1920 x 1080 need a display that large).
/// </summary>
public sealed class ScreenTourWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-tour-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>The sizes toured: the everyday two, and with TARNWICK_TOUR=all the rest (only listed
    /// then, so an everyday run counts no test it did not run).</summary>
    public static TheoryData<int, int> Sizes()
    {
        var sizes = new TheoryData<int, int> { { 360, 640 }, { 1280, 720 } };
        if (Environment.GetEnvironmentVariable("TARNWICK_TOUR") == "all")
            foreach (var (w, h) in new[] { (1366, 768), (640, 360), (432, 768), (1920, 1080), (608, 1080) }) sizes.Add(w, h);
        return sizes;
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenOpensAndIsPictured(int width, int height)
    {
        Display.Require();
        using var game = new GameProcess(_data, Seed, width, height, "--eea", "in");
        var first = game.WaitFor(s => Shown(s, "Consent"), "the privacy question");
        var viewport = first["viewport"].Split('x').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The window may have been fitted to a smaller display; the arrangement follows what it got.
        var arrangement = ScreenLayout.ArrangementFor(viewport[0], viewport[1]);
        Assert.Equal(arrangement.ToString().ToLowerInvariant(), first["arrangement"]);
        Vector3 At(string control) => Controls.Shown(control, arrangement);
        var name = $"tour-{width}x{height}-";
        void Picture(string screen) => game.SaveScreenshot(name + screen);
        void Open(string control, string screen)
        {
            game.Click(At(control));
            game.WaitFor(s => Shown(s, screen) && s["settled"] == "1", screen);
        }

        game.WaitFor(s => Shown(s, "Consent") && s["settled"] == "1", "the privacy question at rest");
        Picture("consent");
        game.Click(At("Consent/Accept"));
        game.WaitForSettled(s => s["state"] == "Menu" && !Shown(s, "Consent"), "the menu");
        Picture("menu");

        // The first Play is the lesson: every step pictured, then played as the step asks.
        game.Click(At("Menu/Play"));
        var step = -1;
        while (true)
        {
            var s = game.WaitFor(st => (st["state"] == "Tutorial" && int.Parse(st["lesson"], CultureInfo.InvariantCulture) > step) || st["state"] == "GamePlay", "the next lesson step");
            if (s["state"] == "GamePlay") break;
            step = int.Parse(s["lesson"], CultureInfo.InvariantCulture);
            s = game.WaitForSettled(st => st["state"] == "Tutorial", "lesson step " + step);
            Picture("lesson" + step.ToString("00", CultureInfo.InvariantCulture));
            var from = Point(s["from"]);
            switch (s["action"])
            {
                case "DragBlock" or "DragAxe":
                    game.Drag(from, Point(s["to"]), holdUntil: st => st["lesson"] != s["lesson"] || st["state"] != "Tutorial");
                    break;
                default:
                    game.Click(from);
                    break;
            }
        }
        Assert.True(step >= 10, $"the lesson ended after step {step}");

        var play = game.WaitForSettled("GamePlay");
        Picture("game");
        Open("Game/Pause", "Pause");
        Picture("pause");
        game.Click(At("Pause/Resume"));
        game.WaitForSettled("GamePlay");

        // The rewarded advert's card, offered for one more axe.
        game.Click(At("Game/MoreAxes"));
        game.WaitFor(st => Shown(st, "AdRewarded"), "the advert card");
        Picture("advert");
        game.WaitFor(st =>
        {
            if (!Shown(st, "AdRewarded")) return true;
            game.QuickClick(At("AdRewarded/Close"));
            return false;
        }, "the advert card to close", TimeSpan.FromSeconds(40));
        game.WaitForSettled("GamePlay");

        // Back to the menu for its panels.
        Open("Game/Pause", "Pause");
        game.Click(At("Pause/Menu"));
        game.WaitForSettled(st => st["state"] == "Menu" && Shown(st, "Menu"), "the menu again");
        Open("Menu/Settings", "Settings");
        foreach (var tab in new[] { "Main", "Privacy", "Keys", "About" })
        {
            game.Click(At("Settings/Tab" + tab));
            game.WaitForSettled(st => Shown(st, "Settings"), "the settings page " + tab);
            Picture("settings-" + tab.ToLowerInvariant());
        }
        game.Click(At("Settings/Close"));
        game.WaitForSettled(st => st["state"] == "Menu" && !Shown(st, "Settings"), "the settings to close");
        Open("Menu/Skins", "Skins");
        Picture("skins");
        game.Click(At("Skins/Close"));
        game.WaitForSettled(st => st["state"] == "Menu" && !Shown(st, "Skins"), "the skins to close");
        Open("Menu/Leaderboard", "Leaderboard");
        Picture("leaderboard");
        game.Click(At("Leaderboard/Close"));
        game.WaitForSettled(st => !Shown(st, "Leaderboard"), "the leaderboard to close");

        // Continue the game and play it to its end: pieces into the fullest corner, then anywhere.
        game.Click(At("Menu/Play"));
        game.WaitFor(st => Shown(st, "Continue") && st["settled"] == "1", "the offer to continue");
        Picture("continue");
        game.Click(At("Continue/Continue"));
        game.WaitForSettled("GamePlay");
        Assert.NotEqual("", play["cells"]);
        game.Command("quit");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not quit");

        // The end of a game: a nearly full board, filled up piece by piece.
        using var last = new GameProcess(_data, Seed, width, height, "--bench-board", "130");
        var state = last.WaitForSettled(st => st["state"] == "GamePlay" && st["cells"].Count(c => c != '.') >= 130, "the full board");
        for (var move = 0; move < 12 && state["gameover"] != "1"; move++)
        {
            if (FreePlace(state["cells"]) is not { } place) break;
            last.Drag(Controls.Shown("Game/Slot0", arrangement), new Vector3(GameSceneBuilder.BoardOriginIn(arrangement) + HeadlessHost.PlaceCentre(place.Row, place.Column), 0f));
            state = last.WaitForSettled(st => st["state"] is "GamePlay" or "GameOver" && st["held"] == "none", "the move to end");
        }
        last.WaitFor(st => st["gameover"] == "1" && st["settled"] == "1", "the game-over screen");
        last.SaveScreenshot(name + "gameover");

        // The finished game watched again: the replay's bar over the game's own buttons.
        last.Click(Controls.Shown("GameOver/Watch", arrangement));
        last.WaitFor(st => Shown(st, "Replay"), "the replay");
        last.WaitGameSeconds(2);
        last.SaveScreenshot(name + "replay");
    }

    private static (int Row, int Column)? FreePlace(string cells)
    {
        bool Free(int r, int c) => cells[r * 12 + c] == '.';
        for (var r = 0; r < 11; r++)
            for (var c = 0; c < 11; c++)
                if (Free(r, c) && Free(r, c + 1) && Free(r + 1, c) && Free(r + 1, c + 1)) return (r, c);
        return null;
    }

    private static bool Shown(IReadOnlyDictionary<string, string> state, string screen) =>
        state.GetValueOrDefault("shown", "").Split(',').Contains(screen);

    private static Vector3 Point(string text)
    {
        var p = text.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], 0f);
    }
}
