namespace Tarnwick.Platform;

/// <summary>
/// The app as the game sees it: frame rate, quit, version text, scene loading and the
/// background / foreground notification. Hosts read the requests and raise the notification.
/// </summary>
public sealed class App
{
    public App(string version) => Version = version;

    public int TargetFrameRate { get; set; } = -1;

    public string Version { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Scene number asked for by <see cref="LoadScene"/>, or -1.</summary>
    public int RequestedScene { get; private set; } = -1;

    /// <summary>Raised with true when the app goes to the background, false when it returns.</summary>
    public event Action<bool>? PauseChanged;

    public void Quit() => QuitRequested = true;

    public void LoadScene(int number) => RequestedScene = number;

    public void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
}
