/*
 * Starts a game, brings it into one of four situations, calls OnApplicationQuit and reads the save
 * flag. Where a save is expected, the game is loaded again and its cells are compared with those
 * noted before quitting.
 */
namespace Tarnwick.Tests;

/// <summary>Closing the app: a game in progress, also one behind the pause screen, is saved first.</summary>
public class AppQuitTests
{
    [Theory]
    [InlineData("play", true)]
    [InlineData("paused", true)]
    [InlineData("menu", false)]
    [InlineData("game over", false)]
    public void QuittingSavesOnlyAGameInProgress(string where, bool saved)
    {
        using var host = new HeadlessHost(seed: 8);
        FlowDriver.PlayNewGame(host);
        var board = FlowDriver.BoardCells(host);
        switch (where)
        {
            case "paused":
                FlowDriver.TapAndSettle(host, "Game/Pause");
                break;
            case "menu":
                host.Game.Board.ResetField();
                host.Game.GameController.GameState = EGameState.Menu;
                break;
            case "game over":
                host.Game.GameController.GameState = EGameState.GameOver;
                host.Game.Gui.GameOver(false);
                break;
        }

        host.Game.Gui.OnApplicationQuit();

        Assert.Equal(saved ? 1 : 0, FlowDriver.SaveFlag());
        if (!saved) return;
        // The field is emptied first, so the cells compared below can only come from the save that
        // StartGame(false) loads.
        host.Game.Board.ResetField();
        host.Game.Board.StartGame(false);
        Assert.Equal(board, FlowDriver.BoardCells(host));
    }
}
