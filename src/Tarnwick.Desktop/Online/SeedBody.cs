/*
 * Immutable request value carrying a single count, compared by value.
 */
namespace Tarnwick.Desktop.Online;

internal sealed record SeedBody(int Count);
