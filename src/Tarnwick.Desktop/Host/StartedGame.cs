using Tarnwick.Platform;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Host;

/// <summary>What the game is made of before it needs its window: built while the window opens.</summary>
internal sealed record StartedGame(
    GameFonts Fonts, FilePreferenceStore Prefs, GameSettings Settings, PlatformServices Services, GameScene Game, FileRecordStore Records);
