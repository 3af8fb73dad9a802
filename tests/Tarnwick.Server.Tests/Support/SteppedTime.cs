namespace Tarnwick.Server.Tests.Support;

/// <summary>A clock that moves only when the test steps it, as the game's clock does.</summary>
internal sealed class SteppedTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Step(TimeSpan by) => _now += by;
}
