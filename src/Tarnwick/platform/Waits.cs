namespace Tarnwick.Platform;

/// <summary>Yielded by a routine: resume in the first frame whose time reaches the end of the wait.
/// A wait of 0 s still defers to a later frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume once the condition is false. Tested when yielded and then once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a routine: resume once the condition is true. Tested when yielded and then once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
