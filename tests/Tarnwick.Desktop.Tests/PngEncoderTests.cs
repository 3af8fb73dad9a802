/*
 * Checks the PNG encoder and its CRC-32 by running their output through PngReader, which decodes
 * and checksums with separate code, and checks that mismatched or empty sizes throw.
 */
namespace Tarnwick.Desktop.Tests;

public class PngEncoderTests
{
    [Fact]
    public void Crc_matches_the_standard_check_value_and_a_bitwise_implementation()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        byte[] data = Enumerable.Range(0, 1000).Select(i => (byte)(i * 37 ^ i >> 3)).ToArray();
        Assert.Equal(PngReader.BitwiseCrc32(data), Crc32.Compute(data));
    }

    [Fact]
    public void An_encoded_image_reads_back_identically()
    {
        var k = new PixelCanvas(37, 23);
        for (int y = 0; y < 23; y++)
        {
            for (int x = 0; x < 37; x++)
            {
                // The remainder is taken before the subtraction, so alpha stays within 0 to 255: x
                // = 36, y = 22 gives 255 - 792 % 256 = 231.
                k.SetPixel(x, y, new PixelColor((byte)(x * 7), (byte)(y * 11), (byte)(x ^ y), (byte)(255 - x * y % 256)));
            }
        }

        var (w, h, rgba) = PngReader.Read(PngEncoder.Encode(k));
        Assert.Equal((37, 23), (w, h));
        Assert.Equal(k.Pixels, rgba);
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
    {
        // A 2 by 2 image needs 16 bytes, not 10.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode([], 0, 0));
    }
}
