using System.Collections.Concurrent;

namespace Tarnwick.Server.Boards;

/// <summary>
/// The top of each board, kept for a few seconds: everyone asks for the same twenty rows, and a board a
/// few seconds old is what a proxy in front would serve anyway.
/// </summary>
internal sealed class TopCache(TimeProvider time, TimeSpan keep)
{
    private readonly ConcurrentDictionary<string, (DateTimeOffset Until, object Page)> _pages = new();

    public async Task<T> GetAsync<T>(string board, Func<Task<T>> read) where T : class
    {
        var now = time.GetUtcNow();
        if (keep > TimeSpan.Zero && _pages.TryGetValue(board, out var kept) && kept.Until > now && kept.Page is T page) return page;
        var fresh = await read();
        if (keep > TimeSpan.Zero) _pages[board] = (now + keep, fresh);
        return fresh;
    }
}
