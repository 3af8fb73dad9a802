using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Keeps the frame loop at its rate, drawn frames and skipped ones alike: after each frame's work it sleeps
/// to the frame's end, the ends falling a whole frame apart however long the work took, so 60 frames a
/// second are 60 and not 59 or 63. A frame that ran a whole frame late is not caught up in a burst of
/// short ones: the pace starts again from then.
/// </summary>
/// <remarks>
/// Raylib's own frame cap spins on the clock through the last part of every wait, which keeps a core busy
/// for nothing, and the runtime's sleep counts whole milliseconds, which cut up to one from every frame.
/// This one sleeps to an instant on the monotonic clock, to the microsecond.
/// </remarks>
internal sealed partial class FramePace
{
    private long _end = long.MinValue;

    /// <summary>Where the frame that is ending now should end, and so how long to sleep: both in
    /// nanoseconds on a clock that only goes forward. A period of 0 or less waits for nothing.</summary>
    internal long NextEnd(long now, long period)
    {
        if (period <= 0) return _end = now;
        var end = _end == long.MinValue ? now : _end + period;
        // Late by a whole frame or more (a stall, a slow frame): keep the pace from now, not from before.
        if (end < now - period) end = now;
        return _end = end;
    }

    /// <summary>Sleeps until this frame's end, <paramref name="periodSeconds"/> after the last one's.</summary>
    public void Wait(double periodSeconds)
    {
        var now = Now();
        var end = NextEnd(now, (long)(periodSeconds * 1e9));
        if (end - now > 100_000) SleepUntil(end); // under a tenth of a millisecond is not worth a sleep
    }

    private static long Now()
    {
        if (!OperatingSystem.IsLinux()) return (long)(System.Diagnostics.Stopwatch.GetTimestamp() * (1e9 / System.Diagnostics.Stopwatch.Frequency));
        GetTime(Monotonic, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    private static void SleepUntil(long end)
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.Sleep(TimeSpan.FromTicks(Math.Max(0, end - Now()) / 100));
            return;
        }
        var at = new TimeSpec(end / 1_000_000_000, end % 1_000_000_000);
        // A signal can cut the sleep short; it is slept again to the same instant (a few times at most).
        for (var tries = 0; tries < 4 && SleepTo(Monotonic, AbsoluteTime, at, IntPtr.Zero) == Interrupted; tries++) { }
    }

    private const int Monotonic = 1;    // CLOCK_MONOTONIC
    private const int AbsoluteTime = 1; // TIMER_ABSTIME
    private const int Interrupted = 4;  // EINTR, which clock_nanosleep returns rather than sets

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct TimeSpec(long Seconds, long Nanoseconds);

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int SleepTo(int clock, int flags, in TimeSpec time, IntPtr left);
}
