using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Hands the services' answers to the game once a frame, on the main thread.</summary>
public sealed class ServiceEventPump : Component
{
    protected internal override void Awake() => Engine.Services.Native.Queue.Attach(Clock);

    protected internal override void Update() => Engine.Services.Native.Queue.Pump(Engine.Log);
}
