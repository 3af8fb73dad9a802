namespace Tarnwick;

/// <summary>
/// Keys that press the buttons of the dialog on show, so a keyboard player never needs the mouse for a
/// question the screen asks: Enter (or Space) takes the dialog's first, highlighted answer, and a
/// letter takes the button whose caption starts with it. Escape stays the back key, which closes a
/// dialog as its close button does. A key presses a button only while its dialog is on show and in
/// the state it belongs to, exactly as a click would, and goes through the button's own click, so the
/// key and the button can never do different things. While an overlay is up (the privacy question,
/// the leaderboard, a card), the top-most one owns the keyboard: only its own keys answer, and never
/// a screen beneath it.
/// </summary>
public sealed class DialogKeys
{
    /// <summary>The key that answers a dialog with its first button.</summary>
    public const char Confirm = '\n';

    private readonly GameScene _game;

    // Topmost dialog first. The overlays bring their own keys (Overlay.Keys).
    private static readonly Binding[] Bindings =
    [
        new("Continue", EGameState.WhileContinue, [(Confirm, "Continue/Continue"), ('N', "Continue/NewGame")]),
        new("Pause", EGameState.Pause, [(Confirm, "Pause/Resume"), ('R', "Pause/Restart"), ('M', "Pause/Menu")]),
        new("GameOver", EGameState.GameOver, [(Confirm, "GameOver/Restart"), ('M', "GameOver/Menu"), ('W', "GameOver/Watch")]),
        new("Replay", EGameState.Replay, [(Confirm, "Replay/Pause"), ('P', "Replay/Pause"), ('S', "Replay/Step"), ('F', "Replay/Speed"), ('L', "Replay/Leave")]),
        // The skins screen shows either play (an open skin) or unlock (a locked one) in the same place:
        // Enter takes whichever is on show.
        new("Skins", EGameState.SkinsShop, [(Confirm, "Skins/Play"), (Confirm, "Skins/Rewarded")]),
        new("Settings", EGameState.Settings, [('H', "Settings/Tutorial")]),
        new("Menu", EGameState.Menu, [(Confirm, "Menu/Play")]),
    ];

    public DialogKeys(GameScene game) => _game = game;

    /// <summary>Presses the button that <paramref name="key"/> stands for on the dialog on show; returns
    /// the control's path, or null when the key means nothing there.</summary>
    public string? Press(char key)
    {
        key = char.ToUpperInvariant(key);
        if (_game.Gate.TopOverlay() is { } overlay)
        {
            foreach (var (k, path) in overlay.Keys)
            {
                if (char.ToUpperInvariant(k) != key) continue;
                var button = _game.Control(path);
                // As a click would: only once the overlay has settled and while the button is on show.
                if (!button.Enabled || !button.Node.ActiveInHierarchy || !_game.Gate.MayPress(button)) continue;
                Click(button);
                return path;
            }
            return null;
        }
        var state = _game.GameController.GameState;
        foreach (var binding in Bindings)
        {
            if (!_game.IsShown(binding.Screen)) continue;
            if (binding.State is { } wanted && wanted != state) continue;
            if (binding.Screen == "GameOver" && !_game.Gui.GameOverScreenShown) continue;
            // The topmost dialog on show owns the keyboard; keys it does not know do nothing below it.
            // A key may stand for several buttons of which one is on show at a time.
            foreach (var (k, path) in binding.Keys)
            {
                if (k != key) continue;
                var button = _game.Control(path);
                if (!button.Enabled || !button.Node.ActiveInHierarchy) continue;
                Click(button);
                return path;
            }
            return null;
        }
        return null;
    }

    /// <summary>Presses and releases a button as a tap on it would, through its own handlers.</summary>
    internal static void Click(Platform.Button button)
    {
        button.FirePress();
        button.Release(click: true);
    }

    private sealed record Binding(string Screen, EGameState? State, (char Key, string Path)[] Keys);
}
