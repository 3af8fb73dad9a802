/*
 * Wraps an int or a float so that the fields hold the number plus a random offset, and GetValue
 * takes the offset off again. The + and - operators decode both operands and wrap the result with
 * a newly drawn offset. A default struct has both fields at zero and so reads as 0.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Numbers kept in memory as the number plus a random offset, so the number itself does not stand there.</summary>
public static class EncryptedVariables
{
    public struct SafeInt
    {
        private int offset;
        private int value;

        public SafeInt(int value = 0)
        {
            offset = Random.Shared.Next(-1000, 1000);
            // Wrapping is harmless because GetValue wraps back: int.MaxValue with offset 5 is
            // stored as int.MinValue + 4, and subtracting 5 gives int.MaxValue again.
            this.value = unchecked(value + offset);
        }

        public readonly int GetValue() => unchecked(value - offset);

        /// <summary>
        /// Zeroing both fields makes GetValue return 0 afterwards. These are structs, so only the
        /// copy it is called on is cleared.
        /// </summary>
        public void Dispose()
        {
            offset = 0;
            value = 0;
        }

        public override readonly string ToString() => GetValue().ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static SafeInt operator +(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() + b.GetValue()));

        public static SafeInt operator -(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() - b.GetValue()));
    }

    public struct SafeFloat
    {
        private float offset;
        private float value;

        public SafeFloat(float value = 0f)
        {
            offset = DrawOffset();
            this.value = offset + value;
        }

        public readonly float GetValue() => value - offset;

        public void Dispose()
        {
            offset = 0f;
            value = 0f;
        }

        public override readonly string ToString() => GetValue().ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static SafeFloat operator +(SafeFloat a, SafeFloat b)
        {
            var result = default(SafeFloat);
            result.offset = DrawOffset();
            result.value = a.GetValue() + b.GetValue() + result.offset;
            return result;
        }

        // The engine's random source when a scene runs, so a seeded game stays replayable.
        private static float DrawOffset() =>
            Engine.HasScene ? Engine.Random.Range(-1000, 999) : Random.Shared.Next(-1000, 1000);
    }
}
