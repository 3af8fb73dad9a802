/*
 * Presses board keys in situations where the board takes no touch and checks that nothing comes of
 * it. Cases pairs a situation with a key, and Reach drives a headless game with a fixed seed into
 * that situation. The test does so twice: a twin is left alone, the other game gets the key, and
 * both must end with the same state and board. The twin is needed because a new game's board goes
 * on changing by itself.
 */
using Raylib_cs;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>The board's keys do nothing wherever a touch on the board would do nothing.</summary>
public class BoardKeyGateTests
{
    /// <summary>
    /// Five situations with six keys make 30 cases, and the six added one by one bring them to 36.
    /// </summary>
    public static TheoryData<string, KeyboardKey> Cases()
    {
        var data = new TheoryData<string, KeyboardKey>();
        KeyboardKey[] board = [KeyboardKey.One, KeyboardKey.Six, KeyboardKey.Tab, KeyboardKey.X, KeyboardKey.B, KeyboardKey.Left];
        foreach (var where in new[] { "menu", "pause", "settings", "sliding", "console" })
            foreach (var key in board) data.Add(where, key);
        // Space and Enter answer the dialogs on show; on the board they only let go of a held piece.
        data.Add("sliding", KeyboardKey.Space);
        data.Add("console", KeyboardKey.Enter);
        data.Add("menu", KeyboardKey.Z);
        data.Add("pause", KeyboardKey.Z);
        // In these two the board itself is open and an empty stock is what stops the key, so they
        // are paired with just the key that would use that stock.
        data.Add("no axe", KeyboardKey.X);
        data.Add("bin full", KeyboardKey.B);
        return data;
    }

    private static HeadlessHost InGame()
    {
        var host = new HeadlessHost(seed: 5);
        host.Step(GameController.StartupDelay + 0.05f);
        // Marks the lesson as done. It has to come before the tap, since Play would otherwise open
        // the lesson and GamePlay would not be reached.
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(0.8f);
        return host;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The assertions on the way make sure
    /// the situation was really reached, as a key that does nothing somewhere else would prove
    /// nothing.
    /// </summary>
    private static HeadlessHost Reach(string where)
    {
        HeadlessHost host;
        switch (where)
        {
            case "menu":
                host = new HeadlessHost(seed: 5);
                host.Step(GameController.StartupDelay + 0.05f);
                return host;
            case "settings":
                host = new HeadlessHost(seed: 5);
                host.Step(GameController.StartupDelay + 0.05f);
                host.Tap("Menu/Settings");
                host.Step(0.8f);
                Assert.Equal(EGameState.Settings, host.State);
                return host;
            case "pause":
                host = InGame();
                host.Tap("Game/Pause");
                host.Step(0.8f);
                Assert.Equal(EGameState.Pause, host.State);
                return host;
            case "sliding":
                // A new game resolves its board before the first move, taking no touch meanwhile.
                host = new HeadlessHost(seed: 5);
                host.Step(GameController.StartupDelay + 0.05f);
                SavingData.SetData(SavingData.TUTORIAL, 0);
                // No step follows the tap: game time would let the board finish resolving and the
                // state move on from GameWait.
                host.Tap("Menu/Play");
                Assert.Equal(EGameState.GameWait, host.State);
                return host;
            case "console":
                host = InGame();
                host.Game.Services.Console.Show();
                host.StepFrames(2);
                return host;
            case "no axe":
                host = InGame();
                // The argument is a change, not a new total: with 3 axes, passing -3 leaves none.
                host.Game.Axe.UpdateAxes(new EncryptedVariables.SafeInt(-host.Game.Axe.Count));
                return host;
            case "bin full":
                host = InGame();
                // One throw from each of the three slots fills the bin. Copacity is the room left,
                // so a full bin reads 0.
                for (var k = 0; k < 3; k++)
                {
                    host.DragSlot(k, WorldComtroller.BinTarget);
                    host.Step(0.8f);
                }
                Assert.Equal(0, host.Game.Trash.Copacity);
                // Holding a piece, as a finger would before the throw.
                var keys = new BoardKeys(host);
                // The test presses its own key through a new BoardKeys, so this hold has to live
                // in the host's Cursor to be seen there.
                keys.Press(KeyboardKey.One);
                Assert.True(host.Game.Cursor.Holding);
                return host;
            default:
                throw new ArgumentException(where);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AKeyDoesNothingWhereATouchWouldNot(string where, KeyboardKey key)
    {
        // The same game left alone, for what the board and the state must be.
        string untouchedBoard;
        EGameState untouchedState;
        // The twin is disposed before the second host is built, so the two do not overlap while
        // both go through the static SavingData.
        using (var twin = Reach(where))
        {
            twin.StepFrames(1);
            twin.Step(0.8f);
            untouchedBoard = BoardKeys.Cells(twin);
            untouchedState = twin.State;
        }

        using var host = Reach(where);
        // Taken before the key is pressed. The bin, axes and step back are compared with these
        // values, the state and board with the twin.
        var state = host.State;
        var board = BoardKeys.Cells(host);
        var bin = host.Game.Trash.Copacity;
        var axes = host.Game.Axe.Count;
        var stepBack = host.Game.Board.StepBack;
        var heldBefore = host.Game.Input.Holding;

        new BoardKeys(host).Press(key);
        host.Step(0.8f);

        Assert.Equal(untouchedState, host.State);
        Assert.Equal(untouchedBoard, BoardKeys.Cells(host));
        // During GameWait the board changes without any key, so before and after may differ.
        // Elsewhere this shows that the twin stood still too, and so that the comparison above
        // means an unchanged board.
        if (state != EGameState.GameWait) Assert.Equal(board, untouchedBoard);
        Assert.Equal(bin, host.Game.Trash.Copacity);
        Assert.Equal(axes, host.Game.Axe.Count);
        Assert.Equal(stepBack, host.Game.Board.StepBack);
        // Nothing new picked up; a piece held into a full bin is sent home, as a finger's would be.
        Assert.False(host.Game.Input.Holding && !heldBefore);
        // The check above lets a piece that was already held stay held. With a full bin that is
        // not enough: the B key must have ended the hold.
        if (where == "bin full") Assert.False(host.Game.Input.Holding);
        // Owning the finger without holding anything would mean that a key began a pick-up and
        // left it half done.
        Assert.False(host.Game.Cursor.OwnsFinger && !host.Game.Cursor.Holding);
    }
}
