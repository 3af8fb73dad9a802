/*
 * Sorts latency samples and formats their spread as one report line.
 */
namespace Tarnwick.ServerBench;

internal static class Percentiles
{
    /// <summary>
    /// Nearest rank: p 0.50 of 5 samples takes index 2.
    /// </summary>
    public static double Of(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    public static string Line(string what, List<double> ms)
    {
        ms.Sort();
        return $"{what,-12} n={ms.Count,8}  p50={Of(ms, 0.50),7:F2} ms  p99={Of(ms, 0.99),7:F2} ms  max={ms[^1],8:F2} ms";
    }
}
