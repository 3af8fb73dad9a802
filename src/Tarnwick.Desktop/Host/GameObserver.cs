using Tarnwick.Platform;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Something a host wrapped around the game attaches to its run: told when the parts come up, around
/// every frame and at the end, and able to end the run. The shipped game runs with none; the harness
/// hangs its reports, screenshots and bots here, so none of that lives in the game's own loop.
/// </summary>
/// <remarks>Every call is on the game's thread; the frame calls must not allocate where frames are measured.</remarks>
internal abstract class GameObserver
{
    /// <summary>The frame cap: 60, or 0 for uncapped (a frame's time is then its work, not the wait for the next).</summary>
    public virtual int FrameRate => 60;

    /// <summary>Whether a block is drawn as one picture with its cell (the game's way) or over it.</summary>
    public virtual bool ComposedCells => true;

    /// <summary>Whether what stands still in a frame is copied from its picture (the game's way) or blended every frame.</summary>
    public virtual bool StillLayers => true;

    /// <summary>Whether the fonts' glyphs share the art's texture (the game's way) or keep textures of their own.</summary>
    public virtual bool SharedGlyphs => true;

    /// <summary>Whether a still window's redraws are copied from a picture of its frame (the game's way) or drawn in full.</summary>
    public virtual bool FramePicture => true;

    /// <summary>Whether that picture, and the picture of what stands still in a frame, are shown by a blit where the GL can (the game's way) or always as a drawn quad.</summary>
    public virtual bool BlitFramePicture => true;

    /// <summary>Whether every frame is drawn, also one that would show nothing new (for measuring what a frame costs).</summary>
    public virtual bool DrawEveryFrame => false;

    /// <summary>Whether this frame must be drawn although nothing in it changed (a screenshot is waiting for it).</summary>
    public virtual bool MustDraw => false;

    /// <summary>The preference file is open; nothing is built yet.</summary>
    public virtual void PreferencesOpened(FilePreferenceStore prefs, DebugLog log) { }

    /// <summary>The scene is built and the desktop's services are in; nothing has woken yet.</summary>
    public virtual void ServicesInstalled(RunningGame run) { }

    /// <summary>The scene is awake and the renderer ready; the first frame comes next.</summary>
    public virtual void Started(RunningGame run) { }

    /// <summary>At the top of every frame, before the game looks whether it should stop.</summary>
    public virtual void FrameStarting() { }

    /// <summary>Whether the run should end now, as if the window had been closed.</summary>
    public virtual bool StopRequested => false;

    /// <summary>Whether the frame just updated is to be the last: it is drawn, and then the run ends.</summary>
    public virtual bool IsLastFrame(Scene scene) => false;

    /// <summary>The frame's update is done; its drawing follows, unless the window is hidden.</summary>
    public virtual void Updated() { }

    /// <summary>The frame is drawn but not yet shown: the back buffer still holds it.</summary>
    public virtual void Drawn(bool lastFrame) { }

    /// <summary>The frame is over: shown, or skipped because nobody can see the window.</summary>
    public virtual void FrameEnded(bool hidden) { }

    /// <summary>The frame would have shown nothing new, so it was not drawn: the window still shows the last one.</summary>
    public virtual void FrameSkipped() { }

    /// <summary>The last frame is over; the game is about to be saved and closed.</summary>
    public virtual void Stopping() { }

    /// <summary>The game is saved; the window is still open.</summary>
    public virtual void Stopped() { }
}
