namespace Tarnwick.Platform;

/// <summary>Takes a picture of the board as the player sees it, the screens on top of it left out.</summary>
public interface IScreenCapture
{
    /// <summary>The picture arrives in a later frame, on the main thread; never when there is nothing to take.</summary>
    void CaptureBoard(Action<Picture> done);
}
