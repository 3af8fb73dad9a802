namespace Tarnwick.Platform;

/// <summary>The runtime the other services stand on; it is initialised once per launch.</summary>
public interface IServicesRuntime
{
    bool IsInitialized { get; }

    void Initialize();
}
