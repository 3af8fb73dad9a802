using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Desktop.Window;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>
/// How the game looks and answers in a real window: the "not here" look of a refused piece, a carried
/// piece drawn over the bin, full screen, the window coming back as it was left, and a tour of
/// screenshots written into the tests' output folder ("screenshots") for a person to look at.
/// </summary>
public sealed class FeelWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-feel-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A returning player's window with a game settled on the board, and the plan of the same seed.</summary>
    private (Plan Plan, GameProcess Game) StartGame()
    {
        DataFolders.ReturningPlayer(_data);
        var plan = Plan.Make(Seed);
        var game = new GameProcess(_data, Seed, 450, 844);
        try
        {
            game.WaitForSettled("Menu");
            game.Click(plan.PlayButton);
            game.WaitForSettled("GamePlay");
            return (plan, game);
        }
        catch
        {
            // The test never gets the window to close, so it is closed here.
            game.Dispose();
            throw;
        }
    }

    private static bool RedDominant((int R, int G, int B) p) => p.R > 170 && p.G < 100 && p.B < 100;

    [SkippableFact]
    public void APieceHeldOverATakenPlaceTurnsRedAndFramed()
    {
        Display.Require();
        var (plan, game) = StartGame();
        using var _ = game;

        var (x0, y0, x1, y1) = Square(game, plan.TakenWorld, 64f);
        var before = game.Screenshot().Count(x0, y0, x1, y1, RedDominant);

        game.Press(plan.SlotWorld);
        game.MoveTo(plan.TakenWorld);
        game.WaitFor(s => s["refused"] == "1", "the piece to be refused");
        var shot = game.Screenshot();
        game.SaveScreenshot("invalid-hover");
        var after = shot.Count(x0, y0, x1, y1, RedDominant);
        game.Release();

        Assert.True(after - before >= 300, $"red pixels over the taken place: {before} before, {after} while held");
        var back = game.WaitFor(s => s["refused"] == "0" && s["state"] == "GamePlay", "the piece to go back");
        Assert.Equal(plan.StartCells, back["cells"]);
    }

    [SkippableFact]
    public void AnAxeHeldHalfOffTheBoardTurnsRedAndGoesBackWithoutAStrike()
    {
        Display.Require();
        var (_, game) = StartGame();
        using var __ = game;
        var axes = game.State()["axes"];
        var origin = new Vector3(GameSceneBuilder.BoardOrigin, 0f);
        var halfOff = origin + new Vector3(-10f, 300f, 0f);

        game.Press(origin + new Vector3(GameSceneBuilder.AxePlace, 0f));
        game.MoveTo(halfOff);
        game.WaitForRest("the axe to say it would do nothing", s => s["axe_refused"] == "1");
        var shot = game.Screenshot();
        game.SaveScreenshot("axe-half-off");
        var (x0, y0, x1, y1) = Square(game, halfOff, 60f);
        var red = shot.Count(x0, y0, x1, y1, RedDominant);
        game.Release();

        Assert.True(red >= 100, $"only {red} red pixels where the axe is held");
        game.WaitFor(s => s["axe_refused"] == "0" && s["state"] == "GamePlay", "the axe to go back");
        // No strike comes late either.
        Assert.Equal(axes, game.WaitGameSeconds(1)["axes"]);
    }

    [SkippableFact]
    public void APieceCarriedOverTheBinIsDrawnOnTopOfIt()
    {
        Display.Require();
        var (plan, game) = StartGame();
        using var _ = game;

        // Four points, one in each block of the piece once it rests on the bin's target.
        var camera = game.Camera();
        var points = new[] { new Vector2(-30f, -30f), new Vector2(30f, -30f), new Vector2(-30f, 30f), new Vector2(30f, 30f) }
            .Select(o => camera.WorldToScreen(plan.BinTargetWorld + new Vector3(o, 0f))).ToArray();
        var half = Math.Max(2, (int)(camera.Scale * 10f));
        var bare = game.Screenshot();
        var binOnly = points.Select(p => bare.Mean((int)p.X, (int)p.Y, half)).ToArray();

        game.Press(plan.SlotWorld);
        game.MoveTo(plan.BinTargetWorld);
        var held = game.Screenshot();
        game.SaveScreenshot("drag-over-bin");
        game.Release();

        // Drawn under the bin, the bin's own pixels would not change at all.
        for (var i = 0; i < points.Length; i++)
        {
            var now = held.Mean((int)points[i].X, (int)points[i].Y, half);
            var change = Math.Abs(now.R - binOnly[i].R) + Math.Abs(now.G - binOnly[i].G) + Math.Abs(now.B - binOnly[i].B);
            Assert.True(change > 40, $"block {i} of the piece does not show over the bin (colour change {change:F0})");
        }
    }

    [SkippableTheory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void TheKeyTogglesFullScreenAndBack(string keys)
    {
        Display.Require();
        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForState("Menu");

        game.Key(keys);
        var full = game.WaitFor(s => s["fullscreen"] == "1" && s["viewport"] != "450x844", "full screen");
        Assert.Equal("1280x1024", full["viewport"]);
        // Alt+Enter belongs to the window: the menu's Enter must not have started a game.
        Assert.Equal("Menu", full["state"]);
        game.SaveScreenshot("fullscreen-" + (keys == "F11" ? "f11" : "alt-enter"));

        game.Key(keys);
        game.WaitFor(s => s["fullscreen"] == "0" && s["viewport"] == "450x844", "the window as it was");
    }

    [SkippableFact]
    public void ARelaunchOpensTheWindowAsItWasLeft()
    {
        Display.Require();
        using (var first = new GameProcess(_data, Seed, 450, 844))
        {
            first.WaitForState("Menu");
            first.Resize(640, 900);
            first.WaitFor(s => s["viewport"] == "640x900", "the new window size");
            first.CloseWindow();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + first.Log);
        }
        Assert.True(File.Exists(Path.Combine(_data, WindowPlacement.FileName)));

        using (var second = new GameProcess(_data, Seed, 0, 0))
        {
            var state = second.WaitForState("Menu");
            Assert.Equal("640x900", state["viewport"]);
            Assert.Equal("0", state["fullscreen"]);
            // Closed full screen, it comes back full screen, and leaving it gives the window back.
            second.Key("F11");
            second.WaitFor(s => s["fullscreen"] == "1", "full screen");
            second.CloseWindow();
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + second.Log);
        }

        using var third = new GameProcess(_data, Seed, 0, 0);
        third.WaitFor(s => s.GetValueOrDefault("fullscreen") == "1" && s["viewport"] == "1280x1024", "full screen again");
        third.Key("F11");
        third.WaitFor(s => s["fullscreen"] == "0" && s["viewport"] == "640x900", "the window it had");
    }

    [SkippableFact]
    public void EveryScreenIsDrawnAndTellsItselfApart()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        var plan = Plan.Make(Seed);
        var shots = new Dictionary<string, RgbaImage>(StringComparer.Ordinal);
        using (var game = new GameProcess(_data, Seed, 450, 844))
        {
            game.WaitForSettled("Menu");
            Shoot(game, shots, "menu");
            foreach (var (open, close, name, state) in new[]
                     {
                         ("Menu/Settings", "Settings/Close", "settings", "Settings"),
                         ("Menu/Skins", "Skins/Close", "skins", "SkinsShop"),
                     })
            {
                game.Click(plan.Shown[open]);
                game.WaitForSettled(state);
                Shoot(game, shots, name);
                game.Click(plan.Shown[close]);
                game.WaitForSettled("Menu");
            }
            game.Click(plan.PlayButton);
            var playing = game.WaitForSettled("GamePlay");
            Shoot(game, shots, "game");
            BoardPixels.AssertShows(game, shots["game"], playing["cells"]);
            game.Click(plan.Shown["Game/Pause"]);
            game.WaitForSettled("Pause");
            Shoot(game, shots, "pause");
            // The pause panel stands over the board under its red ribbon.
            var (ribbon, board) = (Red(shots["pause"]), Red(shots["game"]));
            Assert.True(ribbon > board + 2000, $"no red ribbon over the board: {ribbon} red pixels paused, {board} in play");
            game.CloseWindow();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)));
        }
        foreach (var other in new[] { "settings", "skins", "game", "pause" }) AssertDiffer(shots, "menu", other);
        AssertDiffer(shots, "game", "pause");
        AssertDiffer(shots, "settings", "skins");

        using (var again = new GameProcess(_data, Seed, 1280, 1000))
        {
            again.WaitForSettled("Menu");
            Shoot(again, shots, "wide-menu");
            again.Click(plan.PlayButton);
            again.WaitForSettled(s => s["state"] == "WhileContinue" && s["continue"] == "1", "the offer to continue");
            Shoot(again, shots, "continue");
            // Enter continues, as the question's first button does.
            again.Key("Return");
            var resumed = again.WaitForSettled("GamePlay");
            Shoot(again, shots, "wide-game");
            BoardPixels.AssertShows(again, shots["wide-game"], resumed["cells"]);
        }
        AssertDiffer(shots, "wide-menu", "continue");
        AssertDiffer(shots, "continue", "wide-game");

        // A first launch: Play opens the lesson, here at its first step.
        var newcomer = Directory.CreateTempSubdirectory("tarnwick-feel-lesson-").FullName;
        try
        {
            using var lesson = new GameProcess(newcomer, Seed, 450, 844);
            lesson.WaitForSettled("Menu");
            lesson.Click(plan.PlayButton);
            lesson.WaitForSettled(s => s["state"] == "Tutorial" && s["lesson"] == "0", "the lesson's first step");
            Shoot(lesson, shots, "lesson");
        }
        finally
        {
            try { Directory.Delete(newcomer, recursive: true); } catch (IOException) { }
        }
        AssertDiffer(shots, "menu", "lesson");
        AssertDiffer(shots, "game", "lesson");

        // A bot plays on: a chain, a game over that beat the (empty) best, and the next game going past it.
        // Its folder is a returning player's, so the chain is a game's, not the lesson's.
        Directory.CreateDirectory(_data + "-bot");
        DataFolders.ReturningPlayer(_data + "-bot");
        using (var bot = new GameProcess(_data + "-bot", Seed, 450, 844, "--autoplay"))
        {
            bot.WaitFor(s => int.Parse(s.GetValueOrDefault("chain", "0"), CultureInfo.InvariantCulture) >= 2, "a chain", TimeSpan.FromSeconds(120));
            Shoot(bot, shots, "chain");
            var over = bot.WaitForSettled(s => s["gameover"] == "1" && s["badge"] == "1", "a game over with a new best", TimeSpan.FromSeconds(120));
            Shoot(bot, shots, "game-over-new-best");
            bot.WaitFor(s => s["newbest"] == "1", "the next game going past the best", TimeSpan.FromSeconds(180));
            Shoot(bot, shots, "new-best-in-play");
        }
        try { Directory.Delete(_data + "-bot", recursive: true); } catch (IOException) { }
        AssertDiffer(shots, "chain", "game-over-new-best");
    }

    /// <summary>
    /// Takes the window's picture (kept as a PNG for a person to look at) and checks it shows a drawn
    /// screen: many colours, and no one colour over most of it, as a blank or half-drawn frame has.
    /// </summary>
    private static void Shoot(GameProcess game, Dictionary<string, RgbaImage> shots, string name)
    {
        var shot = game.Screenshot();
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, name + ".png"));
        Assert.True(shot.DistinctColours() > 40, $"{name}: only {shot.DistinctColours()} colours");
        Assert.True(shot.MostCommonShare() < 0.6, $"{name}: {shot.MostCommonShare():P0} of the picture is one colour");
        shots[name] = shot;
    }

    private static int Red(RgbaImage shot) => shot.Count(0, 0, shot.Width, shot.Height, RedDominant);

    /// <summary>Two screens of one window size look clearly different: at least a tenth of their pixels changed.</summary>
    private static void AssertDiffer(Dictionary<string, RgbaImage> shots, string a, string b)
    {
        var (x, y) = (shots[a], shots[b]);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        var changed = 0;
        var total = 0;
        for (var j = 0; j < x.Height; j += 2)
            for (var i = 0; i < x.Width; i += 2)
            {
                var (p, q) = (x.Pixel(i, j), y.Pixel(i, j));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
                total++;
            }
        Assert.True(changed > total / 10, $"{b} looks like {a}: {changed} of {total} pixels differ");
    }

    private static (int X0, int Y0, int X1, int Y1) Square(GameProcess game, Vector3 centre, float halfUnits)
    {
        var camera = game.Camera();
        var p = camera.WorldToScreen(centre);
        var h = halfUnits * camera.Scale;
        return ((int)(p.X - h), (int)(p.Y - h), (int)(p.X + h), (int)(p.Y + h));
    }

    /// <summary>Where things stand, from the headless host with the same seed.</summary>
    private sealed record Plan(Vector3 PlayButton, Vector3 SlotWorld, Vector3 TakenWorld, Vector3 BinTargetWorld, string StartCells, Dictionary<string, Vector3> Shown)
    {
        public static Plan Make(int seed)
        {
            using var host = new HeadlessHost(seed);
            host.Step(1.35f);
            // The window games these plans are made for are a returning player's, past the lesson.
            SavingData.SetData(SavingData.TUTORIAL, 0);
            var shown = new Dictionary<string, Vector3>(StringComparer.Ordinal);
            foreach (var (path, screen) in new[] { ("Menu/Settings", "Menu"), ("Menu/Skins", "Menu"), ("Settings/Close", "Settings"), ("Skins/Close", "Skins"), ("Game/Pause", "Game") })
                shown[path] = ShownAt(host, path, screen);
            var play = host.Game.Control("Menu/Play").Node.WorldPosition;
            host.Tap("Menu/Play");
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
            host.Step(1f);
            var board = host.Game.Board;
            var cells = new System.Text.StringBuilder(144);
            for (var r = 0; r < 12; r++)
                for (var c = 0; c < 12; c++)
                    cells.Append(board.BlockAt(r, c) is { } b ? (char)('0' + b.ColorNumber) : '.');

            // The place with the most blocks in it, away from the board's edge: surely refused.
            var best = (Row: -1, Column: -1, Count: -1);
            for (var r = 1; r < 10; r++)
                for (var c = 1; c < 10; c++)
                {
                    var n = (board.BlockAt(r, c) is null ? 0 : 1) + (board.BlockAt(r + 1, c) is null ? 0 : 1)
                        + (board.BlockAt(r, c + 1) is null ? 0 : 1) + (board.BlockAt(r + 1, c + 1) is null ? 0 : 1);
                    if (n > best.Count) best = (r, c, n);
                }
            Assert.True(best.Count >= 1, "the planned board has no taken place");
            var layer = host.Game.DragLayer.WorldPosition;
            return new Plan(play, host.Game.Control("Game/Slot0").Node.WorldPosition,
                layer + new Vector3(HeadlessHost.PlaceCentre(best.Row, best.Column), 0f),
                layer + new Vector3(645f, -248f, 0f), cells.ToString(), shown);
        }

        /// <summary>A control's place once its screen has slid in.</summary>
        private static Vector3 ShownAt(HeadlessHost host, string path, string screen)
        {
            var node = host.Game.Screens[screen];
            var move = node.GetRequired<TweenPosition>();
            return host.Game.Control(path).Node.WorldPosition - node.LocalPosition + move.To;
        }
    }
}
