using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>The desktop's services need no outside runtime; initialising it only notes that the services are up.</summary>
internal sealed class DesktopServicesRuntime(DebugLog log) : IServicesRuntime
{
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        log.Log("desktop services ready: house adverts, local leaderboard, clipboard and pictures folder");
    }
}
