namespace Tarnwick;

/// <summary>
/// Integer sums that stop at the ends of the 32-bit range instead of wrapping round: a score or a
/// count near the limit stays at the limit rather than turning negative after one more point.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b)
    {
        var sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
