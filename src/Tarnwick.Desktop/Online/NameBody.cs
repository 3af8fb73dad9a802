/*
 * Carries the Base64 public key and name that OnlineApi.SetNameAsync sends.
 */
namespace Tarnwick.Desktop.Online;

internal sealed record NameBody(string PublicKey, string Name);
