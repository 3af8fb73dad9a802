using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// CPU time of the calling thread alone (Linux, getrusage RUSAGE_THREAD), to tell the game's own
/// thread apart from the process total (RUSAGE_SELF), which also counts the software renderer's worker threads.
/// </summary>
internal static partial class ThreadCpu
{
    private const int RusageThread = 1;

    /// <summary>User + system milliseconds of this thread so far, or NaN where the system cannot tell.</summary>
    public static double CurrentThreadMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return GetRusage(RusageThread, out var usage) == 0 ? Milliseconds(usage) : double.NaN;
    }

    /// <summary>User + system milliseconds of the whole process so far, every thread's (getrusage RUSAGE_SELF).
    /// Read without allocating, unlike <see cref="System.Diagnostics.Process"/>: the allocation bench counts
    /// every byte from ten seconds on, and a still game reaches its thirtieth drawn frame later than that.</summary>
    public static double ProcessMs()
    {
        if (!OperatingSystem.IsLinux() || GetRusage(RusageSelf, out var usage) != 0)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.TotalProcessorTime.TotalMilliseconds;
        }
        return Milliseconds(usage);
    }

    private static double Milliseconds(in Rusage usage) =>
        (usage.UserSeconds + usage.SystemSeconds) * 1000.0 + (usage.UserMicros + usage.SystemMicros) / 1000.0;

    /// <summary>The most memory the whole process has held resident (getrusage RUSAGE_SELF), in KiB; -1 where unknown.</summary>
    public static long PeakResidentKib() =>
        OperatingSystem.IsLinux() && GetRusage(RusageSelf, out var usage) == 0 ? usage.MaxResidentKib : -1;

    private const int RusageSelf = 0;

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Rusage usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        public long MaxResidentKib;
        // The rest of struct rusage (thirteen longs): page faults, I/O and switches, not read here.
        private long _r1, _r2, _r3, _r4, _r5, _r6, _r7, _r8, _r9, _r10, _r11, _r12, _r13;
    }
}
