using System.Collections;

namespace Tarnwick.Platform;

/// <summary>A running routine of a component. Yield null for the next frame, or one of the wait objects.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? group, long order)
    {
        Owner = owner;
        Body = body;
        Group = group;
        Order = order;
    }

    public Component Owner { get; }
    public string? Group { get; }
    internal IEnumerator Body { get; }
    internal long Order { get; }
    internal double ResumeAt { get; set; }
    internal long EarliestFrame { get; set; }
    internal Func<bool>? WaitWhileCondition { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
