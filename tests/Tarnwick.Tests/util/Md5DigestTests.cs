/*
 * Compares Md5Digest with known digests, with the platform's MD5 over many input lengths, and
 * through the overload that writes into a caller's span. Digests are compared as lower-case hex,
 * so a failure prints readable text.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Tests;

public class Md5DigestTests
{
    /// <summary>
    /// The 62-character text needs a second block: with one padding byte and the eight-byte length
    /// it comes to 71 bytes, over the 64 of one block.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void KnownDigests(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Md5Digest.HashData(Encoding.ASCII.GetBytes(text))));

    /// <summary>
    /// A million bytes are exactly 15,625 blocks of 64, so the padding falls in a block of its own.
    /// </summary>
    [Fact]
    public void AMillionLettersSpanManyBlocks() =>
        Assert.Equal("7707d6ae4e027c70eea2a935c2296f21", Convert.ToHexStringLower(Md5Digest.HashData(Encoding.ASCII.GetBytes(new string('a', 1_000_000)))));

    // Every length from empty to three blocks, so the padding's one-block and two-block tails (55, 56,
    // 63, 64 bytes and their next blocks) and every byte value are met.
    [Fact]
    public void AgreesWithThePlatformAtEveryLengthUpToThreeBlocks()
    {
        // The fixed seed makes a failing length fail again with the same bytes.
        var random = new Random(19);
        for (var length = 0; length <= 192; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data)), Convert.ToHexStringLower(Md5Digest.HashData(data)));
        }
    }

    [Fact]
    public void WritesIntoTheGivenSpanAndRefusesAShortOne()
    {
        // Four bytes longer than a digest; the filled tail shows any write past byte 16.
        Span<byte> into = stackalloc byte[20];
        into.Fill(0xEE);
        Md5Digest.HashData("abc"u8, into);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Convert.ToHexStringLower(into[..16]));
        Assert.True(into[16..].ToArray().All(b => b == 0xEE));
        Assert.Throws<ArgumentException>(() => Md5Digest.HashData("abc"u8, new byte[15]));
    }
}
