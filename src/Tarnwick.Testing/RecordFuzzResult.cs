namespace Tarnwick.Testing;

/// <summary>What a run of mutated saved records came to: how many loaded, how many were refused, and the failures.</summary>
public sealed record RecordFuzzResult(int Cases, int Loaded, int Refused, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;
}
