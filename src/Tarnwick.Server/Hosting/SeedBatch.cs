/*
 * Returns the seeds just issued to the player who asked.
 */
namespace Tarnwick.Server.Hosting;

internal sealed record SeedBatch(IReadOnlyList<long> Seeds);
