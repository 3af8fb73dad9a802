/*
 * Carries the one message sent as JSON with an error status.
 */
namespace Tarnwick.Server.Hosting;

internal sealed record ApiError(string Error);
