/*
 * Plays the real game with mouse and keys while its window changes between the tall and wide
 * arrangements, checking that the game in progress carries over. Each test needs a free board cell
 * to drop a piece on, which it finds by dealing the same seed in a headless host. Helpers turn
 * that cell and the piece slots into pointer positions for a given arrangement, and the state
 * reported by the game process shows whether each action took effect.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The real window in the wide arrangement: played with the mouse, turned to full screen mid-drag.</summary>
public sealed class LandscapeWindowTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-wide-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts the filled cells, given that a dot in the reported board stands for an empty one.
    /// </summary>
    private static int Blocks(IReadOnlyDictionary<string, string> state) => state["cells"].Count(c => c != '.');

    /// <summary>The first free place of the seed's first board, as the game itself deals it.</summary>
    private static (int Row, int Column) FreePlace()
    {
        // Must use the seed given to the game process, or the cell found here could be occupied on
        // the real board. The host is stepped past the startup delay before Play is tapped, and
        // the tutorial value is set to 0 before the game begins.
        using var host = new HeadlessHost(Seed);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        return BoardKeys.FirstFree(host) ?? throw new InvalidOperationException("the seed's board has no free place");
    }

    /// <summary>
    /// The board's origin depends on the arrangement while the cell's offset from it does not, so
    /// one cell has a different pointer position in each arrangement.
    /// </summary>
    private static Vector3 OnBoard(Arrangement arrangement, (int Row, int Column) place) =>
        new(GameSceneBuilder.BoardOriginIn(arrangement) + HeadlessHost.PlaceCentre(place.Row, place.Column), 0f);

    private static Vector3 Slot(Arrangement arrangement, int slot) => Controls.Shown("Game/Slot" + slot, arrangement);

    [SkippableFact]
    public void AGameInA1600x900WindowIsPlayedInTheWideArrangement()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        using var game = new GameProcess(_data, Seed, 1600, 900);
        var menu = game.WaitForSettled("Menu");
        Assert.Equal("landscape", menu["arrangement"]);
        // The canvas keeps a height of 1500 and follows the window's shape in width: 1500 * 1600 /
        // 900 rounds to 2667.
        Assert.Equal("2667x1500", menu["canvas"]);

        game.Click(Controls.Shown("Menu/Play", Arrangement.Landscape));
        var before = game.WaitForSettled("GamePlay");
        game.Drag(Slot(Arrangement.Landscape, 0), OnBoard(Arrangement.Landscape, FreePlace()));
        // A placement shows as at least four more filled cells, or as a changed score when the
        // cell count does not rise that far. From 10 filled cells, 14 is enough by itself.
        game.WaitFor(s => Blocks(s) >= Blocks(before) + 4 || s["score"] != before["score"], "the piece to be placed");
        // Taken once the board is at rest, so the comparison after the resize is not upset by a
        // move still playing out.
        var settled = game.WaitForSettled("GamePlay");
        game.SaveScreenshot("wide-1600x900-game");

        // Narrowed to a tall window, the same game goes on in the tall arrangement.
        game.Resize(500, 900);
        var tall = game.WaitFor(s => s["arrangement"] == "portrait", "the tall arrangement");
        Assert.Equal("800x1500", tall["canvas"]);
        Assert.Equal("GamePlay", tall["state"]);
        Assert.Equal(settled["cells"], game.WaitForSettled("GamePlay")["cells"]);
        Assert.Equal(settled["score"], game.State()["score"]);
        Assert.False(game.HasExited);
    }

    [SkippableFact]
    public void F11TurnsAHeldPieceIntoTheFullScreenWideArrangementAndItLandsThere()
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        using var game = new GameProcess(_data, Seed, 450, 844);
        Assert.Equal("portrait", game.WaitForSettled("Menu")["arrangement"]);
        game.Click(Controls.Shown("Menu/Play"));
        var before = game.WaitForSettled("GamePlay");
        var place = FreePlace();

        // Picked up and carried half way in the tall window...
        game.Press(Slot(Arrangement.Portrait, 0));
        // Stops halfway without releasing, so the switch to full screen happens in the middle of a
        // drag.
        game.MoveTo(Vector3.Lerp(Slot(Arrangement.Portrait, 0), OnBoard(Arrangement.Portrait, place), 0.5f), steps: 6);
        Assert.Equal("piece", game.State()["held"]);

        // ...full screen on this display (1280 x 1024) is wide; the piece is still in the hand.
        game.Key("F11");
        var full = game.WaitFor(s => s["arrangement"] == "landscape", "the full-screen wide arrangement");
        Assert.Equal("1280x1024", full["viewport"]);
        Assert.Equal("piece", full["held"]);
        Assert.Equal("GamePlay", full["state"]);

        // The same cell now lies elsewhere, so the pointer has to travel to its landscape position
        // before the release.
        game.MoveTo(OnBoard(Arrangement.Landscape, place));
        game.SaveScreenshot("wide-fullscreen-held");
        game.Release();
        // Requiring an empty hand as well ensures the piece was let go, not merely that the board
        // or score changed.
        game.WaitFor(s => s["held"] == "none" && (Blocks(s) >= Blocks(before) + 4 || s["score"] != before["score"]), "the piece to be placed");
        game.WaitForSettled("GamePlay");

        // And back out of full screen: the tall window again, the game still on.
        game.Key("F11");
        var back = game.WaitFor(s => s["arrangement"] == "portrait", "the tall window again");
        Assert.Equal("GamePlay", back["state"]);
        // Only the width is compared with the one the game was started with, 450; the height is
        // left unchecked.
        Assert.Equal(450, int.Parse(back["viewport"].Split('x')[0], CultureInfo.InvariantCulture));
        Assert.False(game.HasExited);
    }
}
