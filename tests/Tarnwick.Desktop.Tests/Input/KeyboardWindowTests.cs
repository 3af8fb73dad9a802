using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>The real window played with real key presses (xdotool), no mouse button pressed at all.</summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-keys-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>The first free place of the seed's first board, as the game itself would deal it.</summary>
    private static (int Row, int Column) FreePlace()
    {
        using var host = new HeadlessHost(Seed);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        return BoardKeys.FirstFree(host) ?? throw new InvalidOperationException("the seed's board has no free place");
    }

    private static int Blocks(IReadOnlyDictionary<string, string> state) => state["cells"].Count(c => c != '.');

    [SkippableFact]
    public void APieceIsPickedUpMovedAndPlacedWithTheKeys()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForSettled("Menu");
        game.Key("Return");
        game.WaitForSettled("GamePlay");
        var before = game.State();

        game.Key("1");
        game.WaitFor(s => s["held"] == "piece", "the piece to be held");
        // The target starts in the middle of the board (place 5, 5).
        var (row, column) = FreePlace();
        for (var c = 5; c != column; c += Math.Sign(column - 5)) game.Key(column > 5 ? "Right" : "Left");
        for (var r = 5; r != row; r += Math.Sign(row - 5)) game.Key(row > 5 ? "Up" : "Down");
        game.SaveScreenshot("keys-held");
        game.Key("Return");
        game.WaitFor(s => s["held"] == "none" && (Blocks(s) >= Blocks(before) + 4 || s["score"] != before["score"]), "the piece to be placed");
        game.WaitForSettled("GamePlay");

        // Escape with nothing held is the back key: the pause.
        game.Key("Escape");
        game.WaitForState("Pause");
        Assert.False(game.HasExited);
    }
}
