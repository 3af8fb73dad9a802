namespace Tarnwick.Platform;

/// <summary>A rating dialog for the headless host and tests: it counts the requests.</summary>
public sealed class ScriptedStoreReview : IStoreReview
{
    public int Requests { get; private set; }

    public void RequestReview() => Requests++;
}
