using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Preferences in one JSON file, e.g. <c>{"version":1,"entries":{"Best":{"i":5},"Volume":{"f":0.8},"Skin":{"s":"skin03"}}}</c>.
/// Changes stay in memory until <see cref="Flush"/>, which writes only if something changed, and
/// writes a temporary file first and renames it over the old one, so a crash mid-save leaves
/// either the old file or the new one, never half of one. A damaged file is moved aside (never
/// deleted) and every entry of it that still reads is kept; a file from a newer game is read but never
/// written over. Saves that fail are retried with growing pauses, and said once, not every frame.
/// </summary>
/// <remarks>
/// Reading a key as a different kind than it was stored as gives the missing value (0, 0 or ""),
/// the same as for a missing key. Floats that JSON cannot hold (NaN, infinities) are stored as the
/// strings "NaN", "Infinity" and "-Infinity" inside the float entry.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;
    private readonly object _gate = new();
    private bool _dirty;
    private int _failures;
    private double _retryAt = double.NegativeInfinity;
    private double _lastNow;

    /// <summary>The longest pause between two attempts of a failing save.</summary>
    public const double MaxRetrySeconds = 30;

    /// <summary>The pause after the first failed attempt; it doubles with every further one.</summary>
    public const double FirstRetrySeconds = 0.5;

    /// <param name="dataDirectory">Folder for the file; null for the platform default (see <see cref="DefaultDataDirectory()"/>).</param>
    /// <param name="warn">Told about files kept aside and saves that failed.</param>
    public FilePreferenceStore(string? dataDirectory, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (dataDirectory is not null && string.IsNullOrWhiteSpace(dataDirectory))
        {
            throw new ArgumentException("The data folder must not be empty.", nameof(dataDirectory));
        }

        _warn = warn;
        DataDirectory = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory());
        FilePath = Path.Combine(DataDirectory, FileName);
        TempPath = FilePath + AtomicFile.TempSuffix;
        Load();
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>
    /// The temporary name older saves used. Saves now write to a fresh name beside it
    /// (<c>prefs.json.RANDOM.tmp</c>); leftovers of either kind are removed when the store opens.
    /// </summary>
    public string TempPath { get; }

    /// <summary>Why nothing is ever written to the file in this run (a newer game's file, a file that could not be kept aside); null while saving works normally.</summary>
    public string? ReadOnlyReason { get; private set; }

    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>The file was damaged and has been kept aside; what still read is in the store.</summary>
    public bool SetDamagedFileAside { get; private set; }

    /// <summary>The file's format version, when a newer game wrote it.</summary>
    public int? NewerVersion { get; private set; }

    /// <summary>Raised once when saving starts to fail (again, after it had recovered).</summary>
    public event Action? SavingFailed;

    /// <summary>Held half-way through each save and before its rename, so that crash tests can hit a save in progress.</summary>
    internal TimeSpan SavePause { get; set; }

    /// <summary>Raised as each save begins writing (crash tests aim their kills with it).</summary>
    internal event Action? SaveStarted;

    /// <summary>Failed save attempts since the last one that worked.</summary>
    public int FailedSaves
    {
        get
        {
            lock (_gate)
            {
                return _failures;
            }
        }
    }

    /// <summary>True when there are changes that <see cref="Flush"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>The folder for this machine: <c>%APPDATA%\Tarnwick</c> on Windows, else <c>$XDG_DATA_HOME/tarnwick</c> or <c>~/.local/share/tarnwick</c>.</summary>
    public static string DefaultDataDirectory() =>
        DefaultDataDirectory(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDataDirectory(bool windows, Func<string, string?> env, string home)
    {
        if (windows)
        {
            string? appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData))
            {
                appData = Path.Combine(home, "AppData", "Roaming");
            }

            return Path.Combine(appData, "Tarnwick");
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tarnwick");
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("No home folder is known; pass a data folder explicitly.");
        }

        return Path.Combine(home, ".local", "share", "tarnwick");
    }

    public int GetInt(string key) => TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : 0;

    public float GetFloat(string key) => TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : 0f;

    public string GetString(string key) => TryGet(key, PreferenceKind.String, out PreferenceValue v) ? v.Text! : "";

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _dirty |= _entries.Remove(key);
        }
    }

    /// <summary>
    /// Writes the file now if anything changed, whatever pause a failing save is in (for quitting).
    /// A failed save leaves the old file as it was and the changes pending.
    /// </summary>
    public void Flush() => Flush(_lastNow, force: true);

    /// <summary>
    /// Writes the file if anything changed, at <paramref name="now"/> on the game clock. After a failed
    /// save the next attempt waits 0.5 s, then twice as long each time up to 30 s. The first failure
    /// and the recovery are each reported once through the warning callback.
    /// </summary>
    public void Flush(double now) => Flush(now, force: false);

    private void Flush(double now, bool force)
    {
        bool failedNow = false;
        lock (_gate)
        {
            _lastNow = now;
            if (!_dirty || IsReadOnly || (!force && now < _retryAt))
            {
                return;
            }

            byte[] json = Serialize();
            try
            {
                SaveStarted?.Invoke();
                DataFile.Write(FilePath, json, SavePause);
                _dirty = false;
                if (_failures > 0)
                {
                    _warn($"Preferences: saving works again after {_failures} failed attempts.");
                }

                _failures = 0;
                _retryAt = double.NegativeInfinity;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failures++;
                _retryAt = now + Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(_failures - 1, 16)));
                if (_failures == 1)
                {
                    _warn($"Preferences: could not save to '{FilePath}': {e.Message} Trying again, less and less often.");
                    failedNow = true;
                }
            }
        }

        if (failedNow)
        {
            SavingFailed?.Invoke();
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
        if (value.Text is not null)
        {
            CheckText(value.Text, "value");
        }

        lock (_gate)
        {
            // Writing what is already there is not a change: no save needed for it.
            if (_entries.TryGetValue(key, out PreferenceValue old) && SameValue(old, value))
            {
                return;
            }

            _entries[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Text that JSON (UTF-8) cannot hold, such as a lone surrogate, is refused when set rather than failing the save later.</summary>
    private static void CheckText(string text, string paramName)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("The text contains invalid UTF-16 (a lone surrogate) and cannot be stored.", paramName);
        }
    }

    private static bool SameValue(PreferenceValue a, PreferenceValue b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            PreferenceKind.Int => a.Int == b.Int,
            PreferenceKind.Float => a.Float.Equals(b.Float), // Equals, so NaN matches NaN
            _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
        };

    private void Load()
    {
        // A temp file from a save that died before its rename is never read: the old file is still
        // whole. It goes now, while this game is the only one using the folder.
        DataFile.RemoveStaleTemps(FilePath);

        DataFileRead read;
        try
        {
            read = DataFile.Read(FilePath, PreferenceFileReader.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"could not be read ({e.Message})", kept: 0);
            return;
        }

        switch (read.Status)
        {
            case DataFileStatus.Missing:
                return;
            case DataFileStatus.NotRegular:
                // Opening a FIFO would wait for a writer for ever; a folder, link or device is nothing to replace either.
                ReadOnlyReason = "it is not a regular file";
                _warn($"Preferences: '{FilePath}' is {DataFile.Describe(read.Found)}, not a regular file; it was not opened, and nothing is saved in this run.");
                return;
            case DataFileStatus.TooLarge:
                KeepAside($"is damaged (it is too large, over {PreferenceFileReader.MaxFileBytes} bytes)", kept: 0);
                return;
        }

        PreferenceFileContents contents = PreferenceFileReader.Read(read.Bytes, FormatVersion);
        foreach (var (key, value) in contents.Entries)
        {
            _entries[key] = value;
        }

        if (contents.NewerVersion is { } newer)
        {
            NewerVersion = newer;
            ReadOnlyReason = $"it was written by a newer version of the game (format {newer})";
            _warn($"Preferences: '{FilePath}' was written by a newer version of the game (format {newer}, this one writes {FormatVersion}); nothing is saved in this run, so the file stays as it is.");
            return;
        }

        if (contents.IsDamaged)
        {
            KeepAside($"is damaged ({contents.Describe()})", _entries.Count);
        }
    }

    private void KeepAside(string problem, int kept)
    {
        string keptText = kept == 0 ? "started with empty preferences" : $"kept the {kept} entries that still read";
        try
        {
            string aside = DataFile.SetAside(FilePath);
            SetDamagedFileAside = true;
            // What still read goes into a sound file at the next save.
            _dirty = kept > 0;
            _warn($"Preferences: '{FilePath}' {problem}; kept it as '{Path.GetFileName(aside)}' and {keptText}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite the only copy of what could not be read.
            ReadOnlyReason = "the damaged file could not be kept aside";
            _warn($"Preferences: '{FilePath}' {problem} and could not be moved aside ({e.Message}); {keptText}, and nothing is saved in this run.");
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            // Sorted, so a file that did not change in content does not change in bytes either. The keys
            // alone are sorted: a sort over the entries themselves has no code made ahead for their type,
            // and compiling it cost a first launch about 4 ms before its first frame.
            var keys = new string[_entries.Count];
            _entries.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var value = _entries[key];
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("i", value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        w.WriteNumber("f", value.Float);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("f", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("s", value.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
