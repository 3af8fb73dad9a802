namespace Tarnwick.Server.Hosting;

/// <summary>Registration or rename: the key travels with the first request, the name with every rename.</summary>
internal sealed record NameRequest(string PublicKey, string Name);
