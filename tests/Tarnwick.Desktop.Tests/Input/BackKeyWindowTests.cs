using System.Numerics;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>The back key in the real window with real input: on an advert card, and in the middle of a drag.</summary>
public sealed class BackKeyWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-back-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private GameProcess StartGame()
    {
        DataFolders.ReturningPlayer(_data);
        var game = new GameProcess(_data, Seed, 450, 844, "--eea", "out");
        try
        {
            game.WaitForSettled("Menu");
            game.Click(Controls.Shown("Menu/Play"));
            game.WaitForSettled("GamePlay");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>The centre of the first free 2 x 2 place of the seed's first board, in canvas units.</summary>
    private static Vector3 FreePlace()
    {
        using var host = new HeadlessHost(Seed);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        var board = host.Game.Board;
        for (var r = 3; r < 10; r++)
            for (var c = 3; c < 10; c++)
                if (board.BlockAt(r, c) is null && board.BlockAt(r + 1, c) is null && board.BlockAt(r, c + 1) is null && board.BlockAt(r + 1, c + 1) is null)
                    return host.Game.DragLayer.WorldPosition + new Vector3(HeadlessHost.PlaceCentre(r, c), 0f);
        throw new InvalidOperationException("the seed's board has no free place in its middle");
    }

    [SkippableFact]
    public void EscapeOnTheRewardedCardSkipsItAndLeavesTheGameRunning()
    {
        Display.Require();
        using var game = StartGame();
        var axes = game.State()["axes"];
        // A card loads at launch: once it is ready the first press shows it.
        game.WaitForSettled(s => s["rewarded_ready"] == "1", "the advert loaded at launch");
        game.Click(Controls.Shown("Game/MoreAxes"));
        game.WaitForSettled(s => s["card"] == "rewarded", "the rewarded card");

        game.Key(Vector3.Zero, "Escape");
        var after = game.WaitFor(s => s["card"] == "none", "the card to close");
        // The card went, and only the card: the game under it is neither paused nor left.
        Assert.Equal("GamePlay", after["state"]);
        game.WaitFor(s => s["message"].Length > 0, "the skip message");
        Assert.Equal("GamePlay", game.WaitGameSeconds(1)["state"]);
        Assert.Equal(axes, game.State()["axes"]);
        Assert.Contains("Rewarded ad was skipped.", game.Log, StringComparison.Ordinal);

        // The next back is the game's own: the pause, not the end of the app.
        game.Key(Vector3.Zero, "Escape");
        game.WaitForState("Pause");
        // A quit would have ended the game within this time.
        game.WaitGameSeconds(1);
        Assert.False(game.HasExited);
    }

    [SkippableFact]
    public void ALetGoBehindThePauseSendsThePieceHomeOnResume()
    {
        Display.Require();
        var target = FreePlace();
        using var game = StartGame();
        var cells = game.State()["cells"];

        game.Press(Controls.Shown("Game/Slot2"));
        game.MoveTo(target);
        game.WaitFor(s => s["held"] == "piece" && s["slots_home"] == "0", "the piece to be carried");
        game.Key(target, "Escape");
        game.WaitForSettled("Pause");
        game.Release();
        Assert.Equal("piece", game.WaitForRest("the release behind the pause")["held"]);

        game.Key(target, "Escape");
        game.WaitForState("GamePlay");
        var back = game.WaitFor(s => s["held"] == "none" && s["slots_home"] == "1", "the piece to fly home", TimeSpan.FromSeconds(5));
        Assert.Equal(cells, back["cells"]);
        game.SaveScreenshot("let-go-behind-the-pause");
        var later = game.WaitGameSeconds(1);
        Assert.Equal(cells, later["cells"]);
        Assert.Equal("1", later["slots_home"]);
    }
}
