namespace Tarnwick.Platform;

/// <summary>A services runtime for the headless host and tests: it counts how often it was initialised.</summary>
public sealed class ScriptedServicesRuntime : IServicesRuntime
{
    public bool IsInitialized { get; private set; }

    public int Initializations { get; private set; }

    public void Initialize()
    {
        Initializations++;
        IsInitialized = true;
    }
}
