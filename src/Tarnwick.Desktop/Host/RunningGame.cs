using Tarnwick.Platform;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Services;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Host;

/// <summary>The parts of one run of the desktop game, as a <see cref="GameObserver"/> sees them.</summary>
internal sealed class RunningGame
{
    public required DesktopOptions Options { get; init; }
    public required GameScene Game { get; init; }
    public required PlatformServices Services { get; init; }
    public required DesktopServices Desktop { get; init; }
    public required WindowMode Window { get; init; }
    public required FilePreferenceStore Prefs { get; init; }
    public required DebugLog Log { get; init; }

    /// <summary>The game against a leaderboard server; null when it plays without one.</summary>
    public Online.OnlineGame? Online { get; init; }

    /// <summary>The fonts the renderer draws text with.</summary>
    public required GameFonts Fonts { get; init; }

    /// <summary>Blocks composed with their cell; null where they are drawn apart.</summary>
    public CellComposites? Composites { get; internal set; }

    /// <summary>Set before <see cref="GameObserver.Started"/>.</summary>
    public SceneRenderer Renderer { get; internal set; } = null!;

    /// <summary>The picture a still window's redraws are copied from; null where every redraw is drawn in full.</summary>
    public FramePicture? Picture { get; internal set; }

    /// <summary>Milliseconds from the process's start to its first drawn frame; negative until then.</summary>
    public double FirstFrameMs { get; internal set; } = -1;
}
