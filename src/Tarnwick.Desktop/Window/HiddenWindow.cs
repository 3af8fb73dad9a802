using Raylib_cs;

namespace Tarnwick.Desktop.Window;

/// <summary>
/// A minimised or hidden window shows nothing, so the game draws nothing for it: with software
/// rendering a frame nobody sees would still keep several cores busy.
/// </summary>
internal static class HiddenWindow
{
    // About a frame at 60 fps: the game clock and the music stream keep their usual pace.
    private const int IdleMilliseconds = 16;

    public static bool IsHidden() => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    /// <summary>What a skipped frame still does: take the window's events (so its return is seen), then wait.</summary>
    public static void Idle()
    {
        Raylib.PollInputEvents();
        Thread.Sleep(IdleMilliseconds);
    }
}
