namespace Tarnwick.Platform;

/// <summary>
/// The debug log. Lines go to an optional sink (the desktop prints them) and the most recent
/// ones are kept so tests can read what the game reported.
/// </summary>
public sealed class DebugLog
{
    private const int KeptLines = 512;
    // Room for every kept line from the start: growing as lines come would allocate now and then while the
    // game idles (the banner's requests write a line every half minute).
    private readonly Queue<string> _recent = new(KeptLines);

    public Action<string>? Sink { get; set; }

    public IReadOnlyCollection<string> Recent => _recent;

    private const string WarningPrefix = "warning: ";
    private const string ErrorPrefix = "error: ";

    public void Log(string line) => Write(line);

    public void Warning(string line) => Write(WarningPrefix + line);

    public void Error(string line)
    {
        ErrorCount++;
        Write(ErrorPrefix + line);
    }

    /// <summary>Whether a line as written to the sink came from <see cref="Warning"/> or <see cref="Error"/>.</summary>
    public static bool IsWarningOrError(string line) =>
        line.StartsWith(WarningPrefix, StringComparison.Ordinal) || line.StartsWith(ErrorPrefix, StringComparison.Ordinal);

    /// <summary>Error lines written since the log was made, also those no longer kept.</summary>
    public int ErrorCount { get; private set; }

    public bool Contains(string fragment)
    {
        foreach (var line in _recent)
            if (line.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        var n = 0;
        foreach (var line in _recent)
            if (line.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    private void Write(string line)
    {
        if (_recent.Count == KeptLines) _recent.Dequeue();
        _recent.Enqueue(line);
        Sink?.Invoke(line);
    }
}
