using System.Globalization;

namespace Tarnwick.ServerBench;

/// <summary>A process's CPU time, from /proc: what a read costs the server, apart from what the clients cost.</summary>
internal static class ProcessCpu
{
    /// <summary>User and system CPU seconds so far (/proc/PID/stat, in the kernel's 100 ticks a second).</summary>
    public static double Seconds(int pid)
    {
        var text = File.ReadAllText($"/proc/{pid}/stat");
        // After the name in parentheses: state is field 3, utime and stime fields 14 and 15.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
