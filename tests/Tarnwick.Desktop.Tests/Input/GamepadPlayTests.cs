using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>The game played from gamepad readings alone; no device is needed, the readings are fed in.</summary>
public class GamepadPlayTests
{
    private sealed class Pad(HeadlessHost host)
    {
        private readonly GamepadPlay _play = new(host.Game, new DialogKeys(host.Game));

        /// <summary>A reading held for a frame, then everything let go for a frame.</summary>
        public void Press(PadButtons button) => Hold(new GamepadState(button), 1);

        public void Hold(GamepadState? reading, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _play.Step(reading, HeadlessHost.FrameStep);
                host.StepFrames(1);
            }
            _play.Step(new GamepadState(PadButtons.None), HeadlessHost.FrameStep);
            host.StepFrames(1);
        }

        public void Feed(GamepadState? reading, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _play.Step(reading, HeadlessHost.FrameStep);
                host.StepFrames(1);
            }
        }

        public void SteerTo(int row, int column)
        {
            var cursor = host.Game.Cursor;
            // The D-pad one way, the stick the other, so both are used.
            while (cursor.Column < column) Press(PadButtons.Right);
            while (cursor.Column > column) Press(PadButtons.Left);
            while (cursor.Row < row) Hold(new GamepadState(PadButtons.None, 0f, 0.9f), 1);
            while (cursor.Row > row) Hold(new GamepadState(PadButtons.None, 0f, -0.9f), 1);
        }
    }

    private static void Settle(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => host.State is EGameState.GamePlay or EGameState.GameOver, 10f), "the board never came to rest");

    [Fact]
    public void ACompleteGamePlayedByGamepadAlone()
    {
        using var host = new HeadlessHost(seed: 7);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        var pad = new Pad(host);

        pad.Press(PadButtons.A); // Play
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(0.8f);

        // Start pauses and resumes.
        pad.Press(PadButtons.Start);
        host.Step(0.8f);
        Assert.Equal(EGameState.Pause, host.State);
        pad.Press(PadButtons.Start);
        host.Step(0.8f);
        Assert.Equal(EGameState.GamePlay, host.State);

        // A right shoulder picks the leftmost piece, B puts it back without a drop or a pause.
        var board = BoardKeys.Cells(host);
        pad.Press(PadButtons.RightShoulder);
        Assert.True(host.Game.Cursor.Holding);
        pad.Press(PadButtons.B);
        host.Step(0.5f);
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.False(host.Game.Input.Holding);
        Assert.Equal(board, BoardKeys.Cells(host));

        // Y bins the held piece.
        pad.Press(PadButtons.LeftShoulder);
        pad.Press(PadButtons.Y);
        host.StepFrames(2);
        Assert.Equal(2, host.Game.Trash.Copacity);
        Settle(host);

        var moves = 0;
        var struck = false;
        while (host.State != EGameState.GameOver)
        {
            Assert.True(moves++ < 500, "the game never ended");
            if (!struck && host.Game.Board.BlockCount > 8)
            {
                // X takes the axe, A strikes.
                var target = BoardKeys.FirstTaken(host)!.Value;
                var axes = host.Game.Axe.Count;
                pad.Press(PadButtons.X);
                pad.SteerTo(target.Row, target.Column);
                pad.Press(PadButtons.A);
                Assert.Equal(axes - 1, host.Game.Axe.Count);
                for (var k = 0; k < 4; k++) Assert.Null(host.Game.Board.BlockAt(target.Row + k / 2, target.Column + k % 2));
                struck = true;
                Settle(host);
                continue;
            }
            var place = BoardKeys.FirstFree(host)!.Value;
            pad.Press(PadButtons.RightShoulder);
            pad.SteerTo(place.Row, place.Column);
            var blocks = host.Game.Board.BlockCount;
            pad.Press(PadButtons.A);
            Assert.True(host.Game.Board.BlockCount >= blocks + 4 || host.State is EGameState.GameWait or EGameState.GameOver);
            Settle(host);
        }
        Assert.True(struck);
        host.Step(0.8f);
        Assert.True(host.Game.IsShown("GameOver"));
        pad.Press(PadButtons.A); // Restart
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void AHeldDirectionRepeatsAndAButtonActsOnceUntilLetGoOrUnplugged()
    {
        using var host = new HeadlessHost(seed: 7);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        var pad = new Pad(host);
        pad.Press(PadButtons.A);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(0.8f);
        pad.Press(PadButtons.RightShoulder);
        var cursor = host.Game.Cursor;
        Assert.Equal(5, cursor.Column);

        // Held for half a second: the first step, then one at 0.3 s and one at 0.4 s.
        pad.Hold(new GamepadState(PadButtons.Right), 30);
        Assert.Equal(8, cursor.Column);
        // The stick leaning only a little is no direction.
        pad.Hold(new GamepadState(PadButtons.None, 0.3f, -0.4f), 30);
        Assert.Equal(8, cursor.Column);
        pad.Press(PadButtons.B);
        host.Step(0.5f);

        // Start held down pauses once; pulled out and plugged back in with Start held, it resumes.
        pad.Feed(new GamepadState(PadButtons.Start), 40);
        host.Step(0.8f);
        Assert.Equal(EGameState.Pause, host.State);
        pad.Feed(null, 3);
        Assert.Equal(EGameState.Pause, host.State);
        pad.Feed(new GamepadState(PadButtons.Start), 1);
        host.Step(0.8f);
        Assert.Equal(EGameState.GamePlay, host.State);
    }
}
