/*
 * Plays the last move of a prepared game in a real window, watches its replay, then replays the
 * saved file in a second process. PrepareNearlyFinishedGame plays random moves without a window
 * until FindEnding sees a drop that ends the game, and leaves the save and its record in _data.
 * The window process continues from that folder, so the preparation must be flushed to disk first.
 * The Ending carries both the drag to make and the score and cells that every later stage is
 * compared with.
 */
using System.Numerics;
using System.Text;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>
/// The replay in the real window: a game finished in the window and watched from its game-over screen
/// ends on the same score and board, and --replay of the file it left draws that board again.
/// </summary>
public sealed class ReplayWindowTests : IDisposable
{
    private const int Seed = 31;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-replay-").FullName;

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file still held cannot turn a passed test into a
        // failed one.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A saved game one drop from its end, with its record beside it, and what that drop must give.</summary>
    private sealed record Ending(Vector3 SlotWorld, Vector3 TargetWorld, int Score, string Cells);

    private Ending PrepareNearlyFinishedGame()
    {
        // Both stores write into the folder the window process is later given; that is how the
        // game passes from one to the other.
        var prefs = new FilePreferenceStore(_data, _ => { });
        var store = new FileRecordStore(_data, _ => { });
        var random = new Random(Seed);
        Ending? ending = null;
        using (var host = new HeadlessHost(Seed, prefs))
        {
            // Set before play begins, so the record holds the game from its first move.
            host.Game.Board.Recorder = new GameRecorder(store);
            host.Step(GameController.StartupDelay + 0.05f);
            SavingData.SetData(SavingData.TUTORIAL, 0);
            host.Game.Gui.OnMenuPlayGame();
            var board = host.Game.Board;
            // At most 400 moves are tried; without an ending by then the assertion below fails
            // instead of the loop running on.
            for (var moves = 0; ending is null && moves < 400; moves++)
            {
                Assert.True(host.StepUntil(() => board.Settled && host.State == EGameState.GamePlay, 60f));
                // The pieces' slides over, so a slot's place is where it rests.
                host.Step(1f);
                ending = FindEnding(host);
                if (ending is not null) break;
                // A piece covers two by two cells of the 12 x 12 board, so its first row and
                // column run from 0 to 10. The list holds (row, column), while CheckAvaliablePlace
                // takes the column first.
                var free = new List<(int, int)>();
                for (var r = 0; r < 11; r++)
                    for (var c = 0; c < 11; c++)
                        if (board.Rules.CheckAvaliablePlace(c, r)) free.Add((r, c));
                var (row, column) = free[random.Next(free.Count)];
                host.DragSlot(random.Next(6), HeadlessHost.PlaceCentre(row, column));
            }
            Assert.NotNull(ending);
            // Leaving through the pause menu keeps the game unfinished, so the window can offer to
            // continue it.
            host.Game.Gui.OnPauseOpen();
            host.Game.Gui.OnPauseCloseMenu();
        }
        // Flushed after the host is disposed, so values set up to its very end reach the disk
        // before another process reads them.
        prefs.Flush();
        return ending!;
    }

    /// <summary>A drop that leaves no free place once its chain is over, worked out on a copy of the rules.</summary>
    private static Ending? FindEnding(HeadlessHost host)
    {
        var rules = host.Game.Board.Rules;
        var copy = new BoardRules();
        for (var slot = 0; slot < 6; slot++)
            for (var r = 0; r < 11; r++)
                for (var c = 0; c < 11; c++)
                {
                    if (!rules.CheckAvaliablePlace(c, r)) continue;
                    // Copied afresh for each try, because the try before has changed the copy. The
                    // live rules are only read.
                    copy.CopyFrom(rules);
                    copy.Continue();
                    copy.PlaceBlocksOnBoard(slot, c, r);
                    copy.ShiftReserveBlock(slot);
                    copy.Resolve();
                    // Asked only after Resolve, since the chain can clear cells and make room
                    // again.
                    if (copy.HasFreePlace()) continue;
                    var cells = new StringBuilder(144);
                    // Row by row, twelve to a row: i = 13 is row 1, column 1. Colour 3 becomes
                    // '3', and zero or less becomes '.', the form of the window's "cells" value.
                    for (var i = 0; i < 144; i++) cells.Append(copy.ColorAt(i / 12, i % 12) is var k && k > 0 ? (char)('0' + k) : '.');
                    return new Ending(host.Game.Control("Game/Slot" + slot).Node.WorldPosition,
                        host.Game.DragLayer.WorldPosition + new Vector3(HeadlessHost.PlaceCentre(r, c), 0f), copy.Score, cells.ToString());
                }
        return null;
    }

    [SkippableFact]
    public void AGameFinishedInTheWindowIsWatchedToTheSameEndAndReplaysFromItsFile()
    {
        // Comes before the preparation, so that long work is not done where there is no display.
        Display.Require();
        var ending = PrepareNearlyFinishedGame();

        using (var game = new GameProcess(_data, Seed, 450, 844))
        {
            // The first Return goes from the menu to the offer to continue, the second takes the
            // offer. Each key waits for its screen to settle.
            game.WaitForSettled("Menu");
            game.TapKey("Return");
            game.WaitForSettled("WhileContinue");
            game.TapKey("Return");
            game.WaitForSettled("GamePlay");
            game.Drag(ending.SlotWorld, ending.TargetWorld);
            var over = game.WaitFor(s => s.GetValueOrDefault("gameover") == "1", "the game to end", TimeSpan.FromSeconds(60));
            Assert.Equal(ending.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), over["score"]);
            Assert.Equal(ending.Cells, over["cells"]);
            game.WaitForSettled(s => s.GetValueOrDefault("gameover") == "1", "the game-over panel");

            game.TapKey("w");

            game.WaitForState("Replay");
            // At four times the speed: the speed key, twice, once the replay's bar has slid in to take it.
            game.TapKeyUntil("f", s => s["replay_speed"] == "2", "the replay at 2x");
            // Each speed is waited for by itself, so a late answer to the first key is not taken
            // for the second.
            game.TapKeyUntil("f", s => s["replay_speed"] == "4", "the replay at 4x");
            var ended = game.WaitFor(s => s.GetValueOrDefault("replay") == "ended", "the replay to end", TimeSpan.FromSeconds(240));
            Assert.Equal(over["score"], ended["score"]);
            Assert.Equal(over["cells"], ended["cells"]);
            // The Ending holds no "dirs", so these are compared with what the window itself showed
            // at game over.
            Assert.Equal(over["dirs"], ended["dirs"]);
            game.SaveScreenshot("replay-watched");
        }

        var file = Path.Combine(_data, FileRecordStore.FolderName, "recent-00.json");
        Assert.True(File.Exists(file));
        // Checks the record without a window, so a wrong file is told apart from a wrong replay.
        var verdict = RecordVerifier.Verify(File.ReadAllBytes(file));
        Assert.True(verdict.Valid, verdict.Reason);
        Assert.Equal(ending.Score, verdict.Score);

        // The first process is disposed by now, which matters because a data folder in use is
        // refused to a second game.
        using (var replay = new GameProcess(_data, Seed, 450, 844, "--replay", file))
        {
            replay.WaitForState("Replay");
            replay.TapKeyUntil("f", s => s["replay_speed"] == "2", "the replay at 2x");
            replay.TapKeyUntil("f", s => s["replay_speed"] == "4", "the replay at 4x");
            var ended = replay.WaitFor(s => s.GetValueOrDefault("replay") == "ended", "the replay to end", TimeSpan.FromSeconds(240));
            Assert.Equal(ending.Cells, ended["cells"]);
            Assert.Equal(ending.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), ended["score"]);
        }
    }
}
