/*
 * Builds a whole WAV image in one new array: the arguments are checked first, then the header
 * fields go in at fixed offsets, then the samples follow as little-endian 16-bit values.
 */
using System.Buffers.Binary;

namespace Tarnwick.Assets;

/// <summary>Writes 16-bit PCM RIFF WAV files in memory, the form Raylib loads with LoadWaveFromMemory(".wav", ...).</summary>
public static class WavEncoder
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of fmt chunk and 8 of data chunk header; the offsets written in
    /// Encode depend on this layout.
    /// </summary>
    public const int HeaderSize = 44;

    /// <summary>
    /// Stereo samples come interleaved, left then right, and are copied in the order given; an
    /// empty span yields just the 44-byte header.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate < 1000 || sampleRate > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000..384000 Hz.");
        }

        if (channels < 1 || channels > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo are written.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split evenly into {channels} channels.", nameof(samples));
        }

        // Widened before doubling: 1,500,000,000 samples make 3,000,000,000 bytes, which would
        // wrap negative as an int and pass the check below.
        long dataBytes = (long)samples.Length * 2;
        if (dataBytes > int.MaxValue - HeaderSize)
        {
            throw new ArgumentException("Too many samples for one WAV file.", nameof(samples));
        }

        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> h = bytes;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44: 100 samples
        // give 236 in a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);        // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);         // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));     // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);        // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(h[(HeaderSize + i * 2)..], samples[i]);
        }

        return bytes;
    }
}
