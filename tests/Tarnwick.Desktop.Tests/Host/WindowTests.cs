using System.Numerics;
using System.Text;
using Tarnwick.Platform;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// The real game in a real window: what it draws, and what real pointer events do to it. Where a rule
/// decides the outcome (where a dropped piece ends up), the headless host with the same seed says what
/// the window must show.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void MenuIsDrawnAndPlayStartsAGame()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        var plan = Plan.Make(Seed);
        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForState("Menu");
        var menu = game.Screenshot();
        Assert.True(menu.DistinctColours() > 40, "the menu frame looks blank");

        // The title logo, in warm colours, stands out of the blue backdrop in the upper part of the canvas.
        var title = game.ToWindow(new Vector3(0f, 470f, 0f));
        var warm = menu.Count(0, (int)title.Y - 40, menu.Width, (int)title.Y + 40, p => p.R > 170 && p.R > p.B + 40);
        Assert.True(warm > 300, $"expected the title logo, found {warm} warm pixels");

        game.Click(plan.PlayButton);
        game.WaitFor(s => s["state"] is "GameWait" or "GamePlay", "a game to start");
        var state = game.WaitForSettled("GamePlay");
        Assert.Equal(plan.StartCells, state["cells"]);

        // Every occupied cell of the board shows a block, every empty one the board.
        var shot = game.Screenshot();
        BoardPixels.AssertShows(game, shot, state["cells"]);
    }

    [SkippableTheory]
    [InlineData(450, 844)]
    [InlineData(760, 640)]
    public void DraggedPieceLandsWhereTheRulesSay(int width, int height)
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        var plan = Plan.Make(Seed);
        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForState("Menu");
        if (width != 450 || height != 844)
        {
            game.Resize(width, height);
            game.WaitFor(s => s["viewport"] == $"{width}x{height}", "the new window size");
        }
        game.Click(plan.PlayButton);
        game.WaitForSettled("GamePlay");

        game.Drag(plan.SlotWorld, plan.TargetWorld);
        // Settled: the slides, fades and score pop-ups of the move have run out before pixels are judged.
        var after = game.WaitForSettled(s => s["state"] == "GamePlay" && s["cells"] != plan.StartCells, "the piece to be placed and the board to rest");
        Assert.Equal(plan.CellsAfterDrop, after["cells"]);
        BoardPixels.AssertShows(game, game.Screenshot(), after["cells"]);
    }

    [SkippableFact]
    public void ClosingTheWindowDuringAGameOffersToContinueIt()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        var plan = Plan.Make(Seed);
        string cells;
        using (var first = new GameProcess(_data, Seed, 450, 844))
        {
            first.WaitForState("Menu");
            first.Click(plan.PlayButton);
            cells = first.WaitForState("GamePlay")["cells"];
            first.CloseWindow();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + first.Log);
            Assert.Equal(0, first.ExitCode);
        }

        using var second = new GameProcess(_data, Seed + 1, 450, 844);
        second.WaitForState("Menu");
        second.Click(plan.PlayButton);
        // The question slides in; click once it stands.
        second.WaitForSettled(s => s["state"] == "WhileContinue" && s["continue"] == "1", "the offer to continue");
        second.Click(plan.ContinueButton);
        var resumed = second.WaitForState("GamePlay");
        Assert.Equal(cells, resumed["cells"]);
    }

    [SkippableFact]
    public void DamagedPreferenceFileIsKeptAsideAndTheGameStarts()
    {
        Display.Require();
        var prefs = Path.Combine(_data, "prefs.json");
        File.WriteAllText(prefs, "{ this is not json");
        var plan = Plan.Make(Seed);

        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForState("Menu");
        var kept = Directory.GetFiles(_data, "prefs.json.broken-*");
        Assert.Single(kept);
        Assert.Equal("{ this is not json", File.ReadAllText(kept[0]));
        Assert.Contains("warning", game.Log, StringComparison.Ordinal);

        // It plays from defaults: as on a first run, Play opens the lesson.
        game.Click(plan.PlayButton);
        game.WaitFor(s => s["state"] == "Tutorial" && s["lesson"] == "0", "the lesson's first step");
    }

    /// <summary>What the same seed does on the headless host: where to click and what must follow.</summary>
    private sealed record Plan(Vector3 PlayButton, Vector3 ContinueButton, Vector3 SlotWorld, Vector3 TargetWorld, string StartCells, string CellsAfterDrop)
    {
        public static Plan Make(int seed)
        {
            using var host = new HeadlessHost(seed);
            host.Step(1.35f);
            // The window tests that follow a plan play as a returning player, past the lesson.
            SavingData.SetData(SavingData.TUTORIAL, 0);
            var play = host.Game.Control("Menu/Play").Node.WorldPosition;
            host.Tap("Menu/Play");
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
            host.Step(1f);
            var start = Cells(host);
            var (row, column) = FirstFreePlace(host);
            var target = HeadlessHost.PlaceCentre(row, column);
            var slot = host.Game.Control("Game/Slot0").Node.WorldPosition;
            var targetWorld = host.Game.DragLayer.WorldPosition + new Vector3(target, 0f);
            host.DragSlot(0, target);
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
            var after = Cells(host);
            // The continue button where it stands once its panel has slid in.
            var panel = host.Game.Screens["Continue"];
            var cont = host.Game.Control("Continue/Continue").Node.WorldPosition - panel.LocalPosition + panel.GetRequired<TweenPosition>().To;
            return new Plan(play, cont, slot, targetWorld, start, after);
        }

        private static string Cells(HeadlessHost host)
        {
            var text = new StringBuilder(144);
            for (var r = 0; r < 12; r++)
                for (var c = 0; c < 12; c++)
                    text.Append(host.Game.Board.BlockAt(r, c) is { } b ? (char)('0' + b.ColorNumber) : '.');
            return text.ToString();
        }

        private static (int, int) FirstFreePlace(HeadlessHost host)
        {
            var board = host.Game.Board;
            for (var r = 0; r < 11; r++)
                for (var c = 0; c < 11; c++)
                    if (board.BlockAt(r, c) is null && board.BlockAt(r + 1, c) is null && board.BlockAt(r, c + 1) is null && board.BlockAt(r + 1, c + 1) is null)
                        return (r, c);
            throw new InvalidOperationException("no free place on the planned board");
        }
    }
}
