using System.Runtime.InteropServices;

namespace Tarnwick.Yardstick;

/// <summary>What the kernel counts for this process (getrusage RUSAGE_SELF): CPU over all its threads, and
/// its peak resident memory.</summary>
internal static partial class Usage
{
    private const int RusageSelf = 0;

    /// <summary>User + system seconds of every thread of the process so far.</summary>
    public static double CpuSeconds()
    {
        if (GetRusage(RusageSelf, out var u) != 0) return double.NaN;
        return u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) / 1e6;
    }

    /// <summary>The most memory the process has held resident, in KiB.</summary>
    public static long PeakResidentKib() => GetRusage(RusageSelf, out var u) == 0 ? u.MaxResidentKib : -1;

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
        private long _r0, _r1, _r2, _r3, _r4, _r5, _r6, _r7, _r8, _r9, _r10, _r11, _r12;
    }
}
