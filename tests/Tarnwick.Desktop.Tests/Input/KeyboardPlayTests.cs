using Raylib_cs;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>The board played from the keys alone, through the real scene on the headless host.</summary>
public class KeyboardPlayTests
{
    private static readonly KeyboardKey[] SlotKeys =
        [KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five, KeyboardKey.Six];

    private static HeadlessHost ToMenu(int seed)
    {
        var host = new HeadlessHost(seed: seed);
        host.Step(GameController.StartupDelay + 0.05f);
        Assert.Equal(EGameState.Menu, host.State);
        // The player has had the lesson: Play goes to a game.
        SavingData.SetData(SavingData.TUTORIAL, 0);
        return host;
    }

    private static void Settle(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => host.State is EGameState.GamePlay or EGameState.GameOver, 10f), "the board never came to rest");

    private static void PlaceByKeys(HeadlessHost host, BoardKeys keys, int slot)
    {
        var place = BoardKeys.FirstFree(host);
        Assert.NotNull(place);
        var blocks = host.Game.Board.BlockCount;
        keys.Press(SlotKeys[slot]);
        Assert.True(host.Game.Cursor.Holding);
        keys.SteerTo(place.Value.Row, place.Value.Column);
        keys.Press(KeyboardKey.Enter);
        Assert.True(host.Game.Board.BlockCount >= blocks + 4 || host.State is EGameState.GameWait or EGameState.GameOver);
        Settle(host);
    }

    [Fact]
    public void TheNumberKeysCountTheSlotsInReadingOrder()
    {
        using var host = ToMenu(seed: 31);
        var slots = host.Game.Slots;
        // The slot each number key takes, 1 to 6.
        var byKey = Enumerable.Range(0, slots.Length).OrderBy(k => host.Game.Cursor.FromLeft(k)).Select(k => slots[k].Node.WorldPosition).ToArray();
        Assert.Equal(6, byKey.Length);
        for (var key = 1; key < byKey.Length; key++)
        {
            var (before, now) = (byKey[key - 1], byKey[key]);
            // Along a row to the right, or down to the next row.
            Assert.True(now.Y == before.Y ? now.X > before.X : now.Y < before.Y, $"key {key + 1} at {now} does not follow key {key} at {before}");
        }
    }

    [Fact]
    public void ACompleteGamePlayedByKeysAlone()
    {
        using var host = ToMenu(seed: 31);
        var keys = new BoardKeys(host);

        keys.Press(KeyboardKey.Enter); // Play
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(0.8f);

        PlaceByKeys(host, keys, 0);
        PlaceByKeys(host, keys, 1);
        var beforeLast = BoardKeys.Cells(host);
        var scoreBefore = host.Game.Gui.Score;
        PlaceByKeys(host, keys, 2);
        // The piece went down: the board changed, or the piece cleared whole in a group and scored.
        Assert.True(BoardKeys.Cells(host) != beforeLast || host.Game.Gui.Score > scoreBefore, "the third piece was not placed");
        Assert.True(host.Game.Board.StepBack);

        // Escape puts a held piece back: nothing placed, no pause.
        var board = BoardKeys.Cells(host);
        keys.Press(KeyboardKey.Two);
        keys.Press(KeyboardKey.Right);
        keys.Press(KeyboardKey.Escape);
        host.Step(0.5f);
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.False(host.Game.Input.Holding);
        Assert.Equal(board, BoardKeys.Cells(host));

        // B throws the chosen piece away.
        keys.Press(KeyboardKey.Three);
        keys.Press(KeyboardKey.B);
        host.StepFrames(2);
        Assert.Equal(2, host.Game.Trash.Copacity);
        Assert.Equal(board, BoardKeys.Cells(host));
        Settle(host);

        // X takes the axe, the arrows aim it, Enter strikes.
        var target = BoardKeys.FirstTaken(host);
        Assert.NotNull(target);
        var axes = host.Game.Axe.Count;
        keys.Press(KeyboardKey.X);
        keys.SteerTo(target.Value.Row, target.Value.Column);
        keys.Press(KeyboardKey.Enter);
        for (var k = 0; k < 4; k++) Assert.Null(host.Game.Board.BlockAt(target.Value.Row + k / 2, target.Value.Column + k % 2));
        Assert.Equal(axes - 1, host.Game.Axe.Count);
        Settle(host);

        // Z steps back, to the board before the last placement.
        keys.Press(KeyboardKey.Z);
        host.Step(0.3f);
        Assert.False(host.Game.Board.StepBack);
        Assert.Equal(beforeLast, BoardKeys.Cells(host));

        // Escape with nothing held pauses; M leaves for the menu; Enter and Enter continue the game.
        keys.Press(KeyboardKey.Escape);
        host.Step(0.8f);
        Assert.Equal(EGameState.Pause, host.State);
        keys.Press(KeyboardKey.M);
        host.Step(0.8f);
        Assert.Equal(EGameState.Menu, host.State);
        keys.Press(KeyboardKey.Enter);
        host.Step(0.8f);
        Assert.Equal(EGameState.WhileContinue, host.State);
        keys.Press(KeyboardKey.Enter);
        host.Step(0.8f);
        Assert.Equal(EGameState.GamePlay, host.State);

        // Play on to the end, Tab choosing the piece each time.
        var moves = 0;
        while (host.State != EGameState.GameOver)
        {
            Assert.True(moves++ < 500, "the game never ended");
            var place = BoardKeys.FirstFree(host);
            Assert.NotNull(place);
            keys.Press(KeyboardKey.Tab);
            Assert.True(host.Game.Cursor.Holding);
            keys.SteerTo(place.Value.Row, place.Value.Column);
            keys.Press(KeyboardKey.Space);
            Settle(host);
        }
        host.Step(0.8f);
        Assert.True(host.Game.IsShown("GameOver"));
        keys.Press(KeyboardKey.Enter); // Restart
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        Assert.Equal(3, host.Game.Trash.Copacity);
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
