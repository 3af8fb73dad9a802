using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Services;
using Tarnwick.Platform;
using Tarnwick.Testing;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// The monkey's service set for the desktop: each launch gets the desktop's own services as the window
/// installs them (house adverts, the local game service with its leaderboard files in the given data
/// folder, consent with the chosen region, the console), and the monkey presses the window's keys as the
/// window hands them to the game. Only what would leave the process stays scripted: links and the rating
/// page would open a browser, sharing would write to the clipboard and the pictures folder, and a capture
/// needs a window to draw in.
/// </summary>
internal static class DesktopMonkeyServices
{
    /// <summary>What the monkey's console lines try: every advert command, the list, and a wrong name.</summary>
    private static readonly string[] ConsoleLines = ["help", "ShowBanner", "HideBanner", "ShowInterstitial", "ShowRewarded", "nothing"];

    private static readonly (string Name, KeyboardKey Key, bool Ctrl)[] KeyTable =
    [
        ("Enter", KeyboardKey.Enter, false), ("Space", KeyboardKey.Space, false), ("N", KeyboardKey.N, false),
        ("R", KeyboardKey.R, false), ("M", KeyboardKey.M, false), ("H", KeyboardKey.H, false),
        ("Escape", KeyboardKey.Escape, false), ("P", KeyboardKey.P, false), ("Ctrl+Z", KeyboardKey.Z, true),
        ("F12", KeyboardKey.F12, false), ("Backspace", KeyboardKey.Backspace, false),
    ];

    public static MonkeyServices Create(string dataDirectory, RegionChoice region) => new()
    {
        Install = host => Install(host, dataDirectory, region),
        Keys = [.. KeyTable.Select(k => k.Name), .. ConsoleLines.Select(line => "type " + line)],
        Press = Press,
        BackKey = "Escape",
    };

    private static void Install(HeadlessHost host, string dataDirectory, RegionChoice region)
    {
        var options = new DesktopOptions { DataDir = dataDirectory, Region = region };
        DesktopServices.Install(host.Game, host.Services, options, GameSettings.Default, dataDirectory, host.Log);
        var native = host.Services.Native;
        native.Links = new ScriptedUrlOpener();
        native.Review = new ScriptedStoreReview();
        native.Sharing = new ScriptedSharingService();
        native.Capture = new ScriptedScreenCapture(native.Queue);
    }

    /// <summary>One key in one frame, in the window's order: the console first, then the toggling keys, then the dialog keys.</summary>
    private static void Press(HeadlessHost host, string name)
    {
        var game = host.Game;
        var console = game.Services.Console;
        if (name.StartsWith("type ", StringComparison.Ordinal))
        {
            // Words are typed into the console only; nobody types a word at the game itself.
            if (console.IsOpen) console.Type(name["type ".Length..]);
            return;
        }
        var (_, key, ctrl) = KeyTable.First(k => k.Name == name);
        if (KeyCommands.TogglesConsole(key))
        {
            console.Toggle();
            return;
        }
        if (console.IsOpen)
        {
            KeyCommands.ConsoleKey(console, key);
            return;
        }
        if (KeyCommands.IsToggleKey(key)) KeyCommands.Tap(game, key, ctrl);
        DialogKeyInput.Poll(new DialogKeys(game), k => k == key);
    }
}
