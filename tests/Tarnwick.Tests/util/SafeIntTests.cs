/*
 * Checks that SafeInt gives back the number it was made from, calculates like a plain int and does
 * not store the number as it is. The first two go through its public members; the last reads its
 * private fields by reflection.
 */
using System.Reflection;
using static Tarnwick.EncryptedVariables;

namespace Tarnwick.Tests;

public class SafeIntTests
{
    /// <summary>
    /// The cases include both ends of the offset range checked below, -1000 and 999, and both ends
    /// of int.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-7)]
    [InlineData(999)]
    [InlineData(-1000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ANumberReadsBackUnchangedAndDisposeClearsIt(int number)
    {
        var safe = new SafeInt(number);

        Assert.Equal(number, safe.GetValue());
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), safe.ToString());

        safe.Dispose();
        Assert.Equal(0, safe.GetValue());
    }

    /// <summary>
    /// The extremes show the wrap: int.MaxValue + 1 gives int.MinValue, and int.MinValue - 1 gives
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 2, 4)]
    [InlineData(int.MaxValue, 1, int.MinValue, int.MaxValue - 1)]
    [InlineData(int.MinValue, 1, int.MinValue + 1, int.MaxValue)]
    public void SumsAndDifferencesWrapAroundLikePlainIntegers(int a, int b, int sum, int difference)
    {
        Assert.Equal(sum, (new SafeInt(a) + new SafeInt(b)).GetValue());
        Assert.Equal(difference, (new SafeInt(a) - new SafeInt(b)).GetValue());
    }

    [Fact]
    public void TheNumberItselfIsNotWhatIsStored()
    {
        // The fields are found by name, so renaming either one in SafeInt breaks this test at run
        // time and not at compile time.
        var field = typeof(SafeInt).GetField("value", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var offsets = typeof(SafeInt).GetField("offset", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var stored = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            object safe = new SafeInt(5);
            var offset = (int)offsets.GetValue(safe)!;
            Assert.InRange(offset, -1000, 999);
            stored.Add((int)field.GetValue(safe)!);
        }
        // Twenty fresh masks that all came out alike would mean no masking.
        Assert.True(stored.Count > 1);
    }
}
