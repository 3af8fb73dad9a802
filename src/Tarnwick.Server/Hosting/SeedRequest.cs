/*
 * Asks for seeds; Count must be 1 to SeedBatchMax.
 */
namespace Tarnwick.Server.Hosting;

internal sealed record SeedRequest(int Count);
