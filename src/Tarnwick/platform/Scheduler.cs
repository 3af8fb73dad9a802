using System.Collections;

namespace Tarnwick.Platform;

/// <summary>
/// Runs the routines and delayed calls of every component on the game clock. Entries resume in the
/// order they were started, so two routines whose waits end in the same frame keep their order.
/// </summary>
public sealed class Scheduler
{
    // Times are doubles summed from frame steps; a hair of tolerance keeps 9 x (1/60) from missing 0.15.
    private const double Epsilon = 1e-6;

    private readonly GameClock _clock;
    private readonly DebugLog _log;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private long _order;

    internal Scheduler(GameClock clock, DebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int RoutineCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body, string? group)
    {
        var routine = new Routine(owner, body, group, _order++);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopGroup(Component owner, string group)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Group == group) r.IsRunning = false;
    }

    internal int CountFor(Component owner)
    {
        var n = 0;
        foreach (var r in _routines) if (r.IsRunning && r.Owner == owner) n++;
        return n;
    }

    internal void Invoke(Component owner, Action method, float delay, float interval)
    {
        _calls.Add(new DelayedCall(owner, method, _clock.Time + Math.Max(delay, 0f), interval, _clock.FrameCount + 1));
    }

    internal void CancelInvokes(Component owner)
    {
        foreach (var c in _calls) if (c.Owner == owner) c.Cancelled = true;
    }

    internal bool HasInvokes(Component owner)
    {
        foreach (var c in _calls) if (c.Owner == owner && !c.Cancelled) return true;
        return false;
    }

    internal void ForgetOwner(Component owner)
    {
        StopAll(owner);
        CancelInvokes(owner);
    }

    /// <summary>Resumes every routine and runs every call that is due in this frame.</summary>
    internal void Tick()
    {
        var now = _clock.Time;
        var frame = _clock.FrameCount;

        // Entries started during this pass ran their first step already and wait for a later frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || frame < r.EarliestFrame) continue;
            if (r.WaitWhileCondition is { } cond)
            {
                if (Guard(r, cond)) continue;
                r.WaitWhileCondition = null;
            }
            else if (now + Epsilon < r.ResumeAt) continue;
            Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        var callCount = _calls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || frame < c.EarliestFrame || now + Epsilon < c.DueAt) continue;
            if (c.Interval < 0f) c.Cancelled = true;
            else
            {
                c.DueAt += c.Interval;
                if (c.DueAt + Epsilon < now) c.DueAt = now + c.Interval;
                c.EarliestFrame = frame + 1;
            }
            try { c.Method(); }
            catch (Exception e) { _log.Error($"delayed call of {c.Owner.GetType().Name} failed: {e}"); c.Cancelled = true; }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private bool Guard(Routine r, Func<bool> stillWaiting)
    {
        try { return stillWaiting(); }
        catch (Exception e)
        {
            _log.Error($"routine of {r.Owner.GetType().Name} failed: {e}");
            r.IsRunning = false;
            return true;
        }
    }

    private void Step(Routine r)
    {
        while (true)
        {
            bool more;
            try { more = r.IsRunning && r.Body.MoveNext(); }
            catch (Exception e)
            {
                // One broken routine must not take the frame down with it.
                _log.Error($"routine of {r.Owner.GetType().Name} failed: {e}");
                more = false;
            }
            if (!more || !r.IsRunning) { r.IsRunning = false; return; }

            switch (r.Body.Current)
            {
                case null:
                    r.ResumeAt = 0;
                    r.EarliestFrame = _clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.ResumeAt = _clock.Time + Math.Max(w.Seconds, 0f);
                    r.EarliestFrame = _clock.FrameCount + 1;
                    return;
                case WaitWhile w:
                    if (Guard(r, w.Condition)) { WaitOn(r, w.Condition); return; }
                    if (!r.IsRunning) return;
                    continue;
                case WaitUntil u:
                    var notYet = NotYet(u);
                    if (Guard(r, notYet)) { WaitOn(r, notYet); return; }
                    if (!r.IsRunning) return;
                    continue;
                case Routine inner:
                    if (inner.IsRunning) { WaitOn(r, StillRunning(inner)); return; }
                    continue;
                default:
                    r.ResumeAt = 0;
                    r.EarliestFrame = _clock.FrameCount + 1;
                    return;
            }
        }
    }

    // Made in methods of their own: a lambda capturing a pattern variable of the switch above would
    // make the compiler allocate its captured state on every resume of every routine, whatever it yields.
    private static Func<bool> NotYet(WaitUntil u) => () => !u.Condition();

    private static Func<bool> StillRunning(Routine inner) => () => inner.IsRunning;

    private void WaitOn(Routine r, Func<bool> condition)
    {
        r.WaitWhileCondition = condition;
        r.EarliestFrame = _clock.FrameCount + 1;
    }

    private sealed class DelayedCall(Component owner, Action method, double dueAt, float interval, long earliestFrame)
    {
        public Component Owner { get; } = owner;
        public Action Method { get; } = method;
        public double DueAt { get; set; } = dueAt;
        public float Interval { get; } = interval;
        public long EarliestFrame { get; set; } = earliestFrame;
        public bool Cancelled { get; set; }
    }
}
