/*
 * Carries the day's seed; Played is null without a valid player id.
 */
namespace Tarnwick.Server.Hosting;

internal sealed record DailyInfo(string Day, long Seed, bool? Played);
