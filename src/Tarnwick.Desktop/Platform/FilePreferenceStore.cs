using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// Preferences in one JSON file, e.g. <c>{"version":1,"entries":{"Best":{"i":5},"Volume":{"f":0.8},"Skin":{"s":"skin03"}}}</c>.
/// Changes stay in memory until <see cref="Flush"/>, which writes only if something changed, and
/// writes a temporary file first and renames it over the old one, so a crash mid-save leaves
/// either the old file or the new one, never half of one. A file that cannot be read is moved
/// aside (never deleted) and the store starts empty.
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
        TempPath = FilePath + ".tmp";
        Load();
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>Where a save is written before it replaces <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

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
    /// Writes the file if anything changed. A failed save is reported through the warning callback
    /// and the changes stay pending, so the next flush tries again; the old file is left as it was.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_dirty)
            {
                return;
            }

            byte[] json = Serialize();
            try
            {
                Directory.CreateDirectory(DataDirectory);
                using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    temp.Write(json);
                    temp.Flush(flushToDisk: true);
                }

                File.Move(TempPath, FilePath, overwrite: true);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(TempPath);
                _warn($"Preferences: could not save to '{FilePath}': {e.Message}");
            }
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
        // A stale temp file from a save that died before its rename is ignored: the old file
        // is still whole, and the next save overwrites the temp file.
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"could not be read ({e.Message})");
            return;
        }

        try
        {
            Parse(bytes, _entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            _entries.Clear();
            KeepAside($"is damaged ({e.Message})");
        }
    }

    private void KeepAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.broken-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.broken-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            _warn($"Preferences: '{FilePath}' {problem}; kept it as '{Path.GetFileName(aside)}' and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Preferences: '{FilePath}' {problem} and could not be moved aside ({e.Message}); started with empty preferences.");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, PreferenceValue> into)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v) || v != FormatVersion)
        {
            throw new InvalidDataException($"version is not {FormatVersion}");
        }

        if (!root.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("there is no entries object");
        }

        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            JsonElement e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object || e.EnumerateObject().Count() != 1)
            {
                throw new InvalidDataException($"entry '{entry.Name}' is not a single typed value");
            }

            JsonProperty typed = e.EnumerateObject().First();
            into[entry.Name] = typed.Name switch
            {
                "i" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out int i) => PreferenceValue.Of(i),
                "f" => PreferenceValue.Of(ReadFloat(entry.Name, typed.Value)),
                "s" when typed.Value.ValueKind == JsonValueKind.String => PreferenceValue.Of(typed.Value.GetString()!),
                _ => throw new InvalidDataException($"entry '{entry.Name}' has a bad '{typed.Name}' value"),
            };
        }
    }

    private static float ReadFloat(string key, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
        {
            return f;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }

        throw new InvalidDataException($"entry '{key}' has a bad 'f' value");
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            // Sorted, so a file that did not change in content does not change in bytes either.
            foreach (var (key, value) in _entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a leftover temp file is ignored on load and overwritten on save.
        }
    }
}
