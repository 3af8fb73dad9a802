using System.Globalization;

namespace Tarnwick.Testing;

/// <summary>
/// What must hold in a running game after any frame, whatever the player did: the board, the pieces,
/// the score and the bin are whole, and once the screens have stopped moving the state is the one the
/// screens on show belong to. The monkey run checks these after every frame; tests use them too.
/// </summary>
public static class GameInvariants
{
    // Kept between checks: the monkey checks after every frame.
    private static readonly HashSet<Block> Seen = new();
    private static readonly HashSet<Platform.SceneNode> Lent = new();

    /// <summary>The game's own screens, bottom up.</summary>
    private static readonly string[] GameScreens = ["Menu", "Game", "Continue", "Pause", "GameOver", "Settings", "Skins", "Consent", "Tutorial", "Dim"];

    /// <summary>
    /// What stands over the game's screens, bottom up: the leaderboard panel the game service opens, the
    /// advert cards and the debug console. A headless game without those services never shows them.
    /// </summary>
    public static readonly string[] Overlays = ["Leaderboard", "AdInterstitial", "AdRewarded", "Console"];

    private static readonly string[] AllScreens = [.. GameScreens, .. Overlays];

    /// <summary>The first broken rule, or null when everything holds.</summary>
    public static string? Check(GameScene game) => CheckRules(game) ?? (IsSettled(game) ? CheckScreens(game) : null);

    /// <summary>The board, pieces, score, bin, axe and drag rules, leaving the screens aside.</summary>
    public static string? CheckRules(GameScene game) =>
        CheckBoard(game) ?? CheckPieces(game) ?? CheckScore(game) ?? CheckBin(game) ?? CheckAxe(game) ?? CheckInput(game);

    /// <summary>No screen is sliding or fading, and none is about to.</summary>
    public static bool IsSettled(GameScene game)
    {
        foreach (var screen in game.Screens.Values)
            if (game.Gate.IsMoving(screen)) return false;
        return true;
    }

    /// <summary>The screens on show, in a fixed order, joined by "+".</summary>
    public static string ShownScreens(GameScene game)
    {
        var shown = new List<string>();
        foreach (var name in AllScreens)
            if (game.Screens.ContainsKey(name) && game.IsShown(name)) shown.Add(name);
        return string.Join("+", shown);
    }

    /// <summary>The game's own screens on show, leaving the overlays out, joined by "+".</summary>
    public static string ScreensBeneathOverlays(GameScene game)
    {
        var shown = new List<string>();
        foreach (var name in GameScreens)
            if (game.Screens.ContainsKey(name) && game.IsShown(name)) shown.Add(name);
        return string.Join("+", shown);
    }

    /// <summary>The first of the game's own screens beneath <paramref name="overlay"/> that is sliding or fading,
    /// or about to, or null. The dim backdrop goes with whichever panel is on top, so it is left out.</summary>
    public static string? ScreensBeneathMoving(GameScene game, string overlay)
    {
        foreach (var name in GameScreens)
            if (name != overlay && name != "Dim" && game.Screens.TryGetValue(name, out var screen) && game.Gate.IsMoving(screen)) return name;
        return null;
    }

    /// <summary>The top-most overlay on show (the consent question counts as one), or null.</summary>
    public static string? TopOverlay(GameScene game)
    {
        for (var i = Overlays.Length - 1; i >= 0; i--)
            if (game.Screens.ContainsKey(Overlays[i]) && game.IsShown(Overlays[i])) return Overlays[i];
        return game.IsShown("Consent") ? "Consent" : null;
    }

    /// <summary>The screens that must be on show in a settled state, or null where any will do.</summary>
    public static string? ExpectedScreens(GameScene game)
    {
        var state = game.GameController.GameState;
        return state switch
        {
            EGameState.Menu => "Menu",
            EGameState.GamePlay or EGameState.GameWait => "Game",
            EGameState.Pause => "Game+Pause+Dim",
            EGameState.WhileContinue => "Menu+Continue+Dim",
            EGameState.Settings => "Menu+Settings+Dim",
            EGameState.SkinsShop => "Menu+Skins+Dim",
            // The lesson plays on the game screen, between its steps too.
            EGameState.Tutorial or EGameState.TutorialWait => "Game+Tutorial",
            // The start-up delay shares the state with the game-over screen.
            EGameState.GameOver => game.Gui.GameOverScreenShown ? "Game+GameOver+Dim" : "Menu",
            _ => null,
        };
    }

    private static string? CheckScreens(GameScene game)
    {
        var shown = ScreensBeneathOverlays(game);
        // The consent question may stand over any screen.
        if (shown.Contains("Consent", StringComparison.Ordinal)) return null;
        var state = game.GameController.GameState;
        // The leaderboard panel is opened from the menu and stands over it alone until it is closed:
        // nothing beneath it may start a game or open a second panel.
        if (game.Screens.ContainsKey("Leaderboard") && game.IsShown("Leaderboard"))
            return state == EGameState.Menu && shown == "Menu+Dim"
                ? null
                : $"state {state} with the screens {Describe(shown)} beneath the leaderboard, not Menu+Dim";
        var expected = ExpectedScreens(game);
        if (expected is null) return null;
        // A card or the console over a screen leaves that screen as its state has it.
        return shown == expected ? null : $"state {state} with the screens {Describe(shown)} on show, not {expected}";
    }

    private static string Describe(string shown) => shown.Length == 0 ? "(none)" : shown;

    private static string? CheckBoard(GameScene game)
    {
        var board = game.Board;
        if (board._boardBlocks.Length == 0) return null;
        var seen = Seen;
        var lent = Lent;
        seen.Clear();
        lent.Clear();
        var pool = PoolCollection.GetPool("Blocks");
        if (pool is not null)
            foreach (var e in pool.PoolElements)
                if (e.IsBusy) lent.Add(e._transform);
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
            {
                var block = board.BlockAt(r, c);
                if (block is null) continue;
                var at = string.Format(CultureInfo.InvariantCulture, "cell ({0}, {1})", r, c);
                if (!seen.Add(block)) return at + " holds a block that lies in another cell too";
                if (block.ColorNumber is < 1 or > SaveGameProcess.MaxColor || block.Direction is < 1 or > SaveGameProcess.MaxDirection)
                    return $"{at} holds a block {block.ColorNumber}:{block.Direction}";
                if (!block.Node.ActiveSelf) return at + " holds a block that is switched off";
                if (pool is not null && !lent.Contains(block.Node)) return at + " holds a block the pool counts as free";
            }
        return null;
    }

    private static string? CheckPieces(GameScene game)
    {
        var state = game.GameController.GameState;
        // Before the first game the slots hold no piece yet.
        if (state is not (EGameState.GamePlay or EGameState.GameWait or EGameState.Pause)) return null;
        for (var k = 0; k < game.Slots.Length; k++)
        {
            var slot = game.Slots[k];
            for (var b = 0; b < 4; b++)
                if (slot._colorNumber[b] is < 1 or > SaveGameProcess.MaxColor || slot._direction[b] is < 1 or > SaveGameProcess.MaxDirection)
                    return $"slot {k} block {b} is {slot._colorNumber[b]}:{slot._direction[b]}";
        }
        return null;
    }

    private static string? CheckScore(GameScene game)
    {
        var gui = game.Gui;
        if (gui.Score < 0) return $"the score is {gui.Score}";
        if (gui.BestScore < 0) return $"the best score is {gui.BestScore}";
        // The lesson's points are only shown, never kept as a best score, and they stay on the score
        // until the next game sets it; so the score answers to the best score while a game is on.
        if (!GameIsOn(game)) return null;
        if (gui.Score > gui.BestScore) return $"the score {gui.Score} is above the best score {gui.BestScore}";
        return null;
    }

    private static bool GameIsOn(GameScene game)
    {
        if (game.Tutorial.IsRunning) return false;
        return game.GameController.GameState switch
        {
            EGameState.GamePlay or EGameState.GameWait or EGameState.Pause => true,
            EGameState.GameOver => game.Gui.GameOverScreenShown,
            _ => false,
        };
    }

    private static string? CheckBin(GameScene game)
    {
        var trash = game.Trash;
        if (trash.Copacity < 0 || trash.Copacity > trash._copacity) return $"the bin allows {trash.Copacity} throws of {trash._copacity}";
        var sprite = trash._trashSprite?.SpriteName;
        var expected = trash._spriteName + trash.Copacity.ToString(CultureInfo.InvariantCulture);
        // The picture is set when a game starts; before that it shows the scene's first picture.
        if (sprite is not null && sprite.StartsWith(trash._spriteName, StringComparison.Ordinal) && sprite != expected
            && game.GameController.GameState is EGameState.GamePlay or EGameState.GameWait or EGameState.Pause)
            return $"the bin shows {sprite} with {trash.Copacity} throws left";
        return null;
    }

    private static string? CheckAxe(GameScene game)
    {
        var count = game.Axe.Count;
        if (count < 0) return $"the axe count is {count}";
        var label = game.Axe._axesCountersSprite.Length > 0 ? game.Axe._axesCountersSprite[0].Text : null;
        var state = game.GameController.GameState;
        if (label is not null && state is EGameState.GamePlay or EGameState.GameWait && label != count.ToString(CultureInfo.InvariantCulture))
            return $"the axe counter shows {label} with {count} axes";
        return null;
    }

    private static string? CheckInput(GameScene game)
    {
        var input = game.Input;
        if (input._dragBlock && input._dragAxe) return "a piece and the axe are dragged at once";
        return null;
    }
}
