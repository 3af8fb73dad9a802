/*
 * Answers the health route: "ok" with 200, "degraded" with 503.
 */
namespace Tarnwick.Server.Hosting;

internal sealed record Health(string Status, string Store);
