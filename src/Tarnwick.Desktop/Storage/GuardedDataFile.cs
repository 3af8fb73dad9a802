namespace Tarnwick.Desktop.Storage;

/// <summary>
/// One file of the data folder that the game reads at start and writes as things change, with the
/// rules every such file follows, each said once through the warning callback:
/// <list type="bullet">
/// <item>Something other than a regular file at its name (a folder, link, FIFO or device) is not
/// opened and not replaced: nothing is saved to it in this run.</item>
/// <item>A file that is too large or damaged is renamed aside (never deleted), and the owner starts
/// from what still read.</item>
/// <item>A file whose format version is newer than this game reads is never written over: its owner
/// keeps what it could read, and later saves go nowhere. (Writing to another name instead would leave
/// two tables that neither game merges.)</item>
/// <item>A save that fails leaves the old file whole; the first failure and the recovery are each said once.</item>
/// </list>
/// A new kept file needs only its format on top:
/// <code>
/// var file = new GuardedDataFile(Path.Combine(dataDir, "records.json"), "Records", 64 * 1024, log.Warning);
/// if (file.Load() is { } bytes)
/// {
///     // parse; a version above ours: file.RefuseNewer(version, Ours); damage: file.SetAside("...", "kept the 3 that read")
/// }
/// file.Save(bytes);   // whole and atomic, or nothing; false when read-only or failing
/// </code>
/// Values its format cannot hold (a negative score, a colour out of range) are refused by that parser,
/// as damage, so that no file the game loads can hold what it could not have written.
/// </summary>
/// <param name="path">The file, inside the data folder.</param>
/// <param name="label">How log lines name the file's owner, e.g. "Window".</param>
/// <param name="maxBytes">A file larger than this is not read (see <see cref="DataFile.Read"/>).</param>
/// <param name="warn">Told about each of the above once.</param>
public sealed class GuardedDataFile(string path, string label, int maxBytes, Action<string> warn)
{
    private bool _failing;

    /// <summary>For the crash tests only: every save of every such file is held this long half-way through and before its rename.</summary>
    internal static TimeSpan SlowSavePause { get; set; }

    /// <summary>For the crash tests only: raised with the file's name as each save begins writing, so a kill can be aimed at it.</summary>
    internal static event Action<string>? SaveStarted;

    /// <summary>Tells the crash tests that a save of another kept file (a record) starts, by its name.</summary>
    internal static void AnnounceSave(string name) => SaveStarted?.Invoke(name);

    public string FilePath { get; } = Path.GetFullPath(path);

    /// <summary>Why nothing is written to the file in this run; null while saving works normally.</summary>
    public string? ReadOnlyReason { get; private set; }

    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>The name the damaged file was renamed to, once it was set aside.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// The file's bytes; null when there is nothing to read (missing, not a regular file, too large,
    /// unreadable: each of the last three said, and the file set aside or left alone as above).
    /// Temporary files of saves that died before their rename are removed first.
    /// </summary>
    public byte[]? Load()
    {
        DataFile.RemoveStaleTemps(FilePath);
        DataFileRead read;
        try
        {
            read = DataFile.Read(FilePath, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now is not damaged for ever (permissions can be mended): left where it is, never replaced.
            MakeReadOnly($"could not be read ({e.Message})");
            return null;
        }

        switch (read.Status)
        {
            case DataFileStatus.Read:
                return read.Bytes;
            case DataFileStatus.NotRegular:
                MakeReadOnly($"is {DataFile.Describe(read.Found)}, not a regular file; it was not opened");
                return null;
            case DataFileStatus.TooLarge:
                SetAside($"is too large (over {maxBytes} bytes)", "started afresh");
                return null;
            default:
                return null;
        }
    }

    /// <summary>The file was written by a newer game (format <paramref name="version"/>): it is kept as it is, and saves go nowhere from now on.</summary>
    public void RefuseNewer(int version, int readable) =>
        MakeReadOnly($"was written by a newer version of the game (format {version}, this one reads up to {readable})");

    /// <summary>
    /// Renames the damaged file aside and says so with what its owner kept (<paramref name="outcome"/>,
    /// e.g. "kept the 3 scores that still read"). A file that cannot be renamed is left alone and never written over.
    /// </summary>
    public void SetAside(string problem, string outcome)
    {
        try
        {
            string aside = DataFile.SetAside(FilePath);
            SetAsidePath = aside;
            warn($"{label}: '{FilePath}' {problem}; kept it as '{Path.GetFileName(aside)}' and {outcome}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnlyReason = "the damaged file could not be kept aside";
            warn($"{label}: '{FilePath}' {problem} and could not be moved aside ({e.Message}); {outcome}, and nothing is saved in this run.");
        }
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>; false when it is read-only or the save failed (the old file then stands).</summary>
    public bool Save(ReadOnlySpan<byte> bytes)
    {
        if (IsReadOnly) return false;
        try
        {
            SaveStarted?.Invoke(Path.GetFileName(FilePath));
            DataFile.Write(FilePath, bytes, SlowSavePause);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) warn($"{label}: could not save to '{FilePath}': {e.Message}");
            _failing = true;
            return false;
        }

        if (_failing) warn($"{label}: saving to '{FilePath}' works again.");
        _failing = false;
        return true;
    }

    private void MakeReadOnly(string reason)
    {
        if (IsReadOnly) return;
        ReadOnlyReason = reason;
        warn($"{label}: '{FilePath}' {reason}; it stays as it is, and nothing is saved to it in this run.");
    }
}
