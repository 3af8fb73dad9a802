using System.Numerics;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// A saved game one drop from its end on a chosen seed, left in a data folder with its record beside it
/// (as a player who paused it there would leave it), and the drop that ends it: where the piece is and
/// where it goes, in canvas units, and the score it ends on.
/// </summary>
internal sealed record LastDrop(Vector3 SlotWorld, Vector3 TargetWorld, long Score)
{
    /// <summary>The score of the saved game, before the last drop.</summary>
    public long ScoreBefore { get; init; }

    public static LastDrop Prepare(string dataDir, int seed, int walk)
    {
        var prefs = new FilePreferenceStore(dataDir, _ => { });
        var random = new Random(walk);
        LastDrop? last = null;
        using (var host = new HeadlessHost(seed, prefs))
        {
            host.Game.Board.Recorder = new GameRecorder(new FileRecordStore(dataDir, _ => { }));
            host.Step(GameController.StartupDelay + 0.05f);
            SavingData.SetData(SavingData.TUTORIAL, 0);
            host.Game.Board.NextSeed = seed;
            host.Game.Gui.OnMenuPlayGame();
            var board = host.Game.Board;
            for (var moves = 0; last is null && moves < 400; moves++)
            {
                Assert.True(host.StepUntil(() => board.Settled && host.State == EGameState.GamePlay, 60f));
                host.Step(1f);
                last = Ending(host);
                if (last is not null) break;
                var free = Places(board.Rules).ToList();
                var (row, column) = free[random.Next(free.Count)];
                host.DragSlot(random.Next(6), HeadlessHost.PlaceCentre(row, column));
            }
            Assert.NotNull(last);
            last = last with { ScoreBefore = board.Rules.Score };
            host.Game.Gui.OnPauseOpen();
            host.Game.Gui.OnPauseCloseMenu();
        }
        prefs.Flush();
        return last!;
    }

    private static IEnumerable<(int Row, int Column)> Places(BoardRules rules)
    {
        for (var r = 0; r < 11; r++)
            for (var c = 0; c < 11; c++)
                if (rules.CheckAvaliablePlace(c, r)) yield return (r, c);
    }

    /// <summary>A drop after whose chain no free place is left, tried on a copy of the rules.</summary>
    private static LastDrop? Ending(HeadlessHost host)
    {
        var rules = host.Game.Board.Rules;
        var copy = new BoardRules();
        foreach (var (r, c) in Places(rules).ToList())
            for (var slot = 0; slot < 6; slot++)
            {
                copy.CopyFrom(rules);
                copy.Continue();
                copy.PlaceBlocksOnBoard(slot, c, r);
                copy.ShiftReserveBlock(slot);
                copy.Resolve();
                if (!copy.HasFreePlace())
                    return new LastDrop(host.Game.Control("Game/Slot" + slot).Node.WorldPosition,
                        host.Game.DragLayer.WorldPosition + new Vector3(HeadlessHost.PlaceCentre(r, c), 0f), copy.Score);
            }
        return null;
    }
}
