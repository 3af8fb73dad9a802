/*
 * Checks the encoder by reading its output back at fixed byte offsets, and checks that it throws
 * for unusable arguments. The round trip covers mono, stereo and an empty sample array, whose
 * result is the bare 44-byte header.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarnwick.Desktop.Tests;

public class WavEncoderTests
{
    [Theory]
    [InlineData(1, 44100, 7)]
    [InlineData(2, 22050, 8)]
    [InlineData(1, 48000, 0)]
    public void The_header_describes_16_bit_pcm_exactly(int channels, int rate, int count)
    {
        // Runs from -15000 up to 13693 for eight samples, so both signs are covered without
        // overflowing a short.
        short[] samples = Enumerable.Range(0, count).Select(i => (short)(i * 4099 - 15000)).ToArray();
        byte[] wav = WavEncoder.Encode(samples, rate, channels);
        Assert.Equal(44 + count * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own eight leading bytes: seven samples make 58 bytes in all
        // and 50 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));          // PCM
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 stereo frames of 4 bytes give 88200.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(count * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)));
        }
    }

    /// <summary>
    /// Covers too few channels, too many channels, and a rate of 999.
    /// </summary>
    [Theory]
    [InlineData(44100, 0, 4)]
    [InlineData(44100, 3, 4)]
    [InlineData(999, 1, 4)]
    public void Impossible_formats_are_refused(int rate, int channels, int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new short[count], rate, channels));

    /// <summary>
    /// Three samples leave half a stereo frame. Assert.Throws matches the exact type, so an
    /// ArgumentOutOfRangeException would fail here.
    /// </summary>
    [Fact]
    public void Stereo_needs_whole_frames() =>
        Assert.Throws<ArgumentException>(() => WavEncoder.Encode(new short[3], 44100, 2));
}
