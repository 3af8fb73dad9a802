using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Server.Players;

/// <summary>
/// Players are known only by an ECDSA P-256 public key. A request is signed over its method, path, time and
/// body, so an edited body, a request for another path or an old request played again all fail.
/// </summary>
internal static class PlayerKey
{
    public const string PlayerHeader = "X-Tarnwick-Player";
    public const string TimeHeader = "X-Tarnwick-Time";
    public const string SignatureHeader = "X-Tarnwick-Signature";

    /// <summary>How far a request's time may be from the server's clock.</summary>
    public static readonly TimeSpan Skew = TimeSpan.FromMinutes(5);

    /// <summary>The player id: the first 16 bytes of the SHA-256 of the key's SubjectPublicKeyInfo, in hex.</summary>
    public static string IdOf(byte[] subjectPublicKeyInfo) =>
        Convert.ToHexStringLower(SHA256.HashData(subjectPublicKeyInfo).AsSpan(0, 16));

    public static bool IsId(string? id) => id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static byte[] SignedBytes(string method, string path, long unixSeconds, ReadOnlySpan<byte> body)
    {
        var head = Encoding.UTF8.GetBytes($"{method.ToUpperInvariant()}\n{path}\n{unixSeconds}\n");
        var all = new byte[head.Length + body.Length];
        head.CopyTo(all, 0);
        body.CopyTo(all.AsSpan(head.Length));
        return all;
    }

    /// <summary>Checks a signature; a key that is not a P-256 key, or any malformed input, is simply not valid.</summary>
    public static bool Verify(byte[] subjectPublicKeyInfo, byte[] signed, string signatureBase64)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(subjectPublicKeyInfo, out var read);
            if (read != subjectPublicKeyInfo.Length || key.KeySize != 256) return false;
            var signature = Convert.FromBase64String(signatureBase64);
            return key.VerifyData(signed, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e) when (e is CryptographicException or FormatException) { return false; }
    }

    public static string Sign(ECDsa key, byte[] signed) =>
        Convert.ToBase64String(key.SignData(signed, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
}
