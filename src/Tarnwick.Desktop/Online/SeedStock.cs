using System.Text.Json;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// Seeds the server issued to this player in advance, kept in the data folder, so a free game started
/// offline can still be ranked later. A seed is taken off the stock (and the file) when a game starts on it.
/// </summary>
internal sealed class SeedStock
{
    public const string FileName = "online-seeds.json";
    public const int FormatVersion = 1;
    /// <summary>Below this many the stock asks the server for more.</summary>
    public const int RefillBelow = 10;
    public const int Batch = 20;
    private const int MaxFileBytes = 1024 * 1024;

    private readonly GuardedDataFile _file;
    private readonly List<long> _seeds = [];

    public SeedStock(string dataDirectory, Action<string> warn)
    {
        _file = new GuardedDataFile(Path.Combine(dataDirectory, FileName), "Online seeds", MaxFileBytes, warn);
        Load();
    }

    public int Count => _seeds.Count;

    public bool NeedsMore => _seeds.Count < RefillBelow;

    /// <summary>The next issued seed, or null when the stock is empty (the game then plays a seed of its own, unranked).</summary>
    public long? Take()
    {
        if (_seeds.Count == 0) return null;
        var seed = _seeds[0];
        _seeds.RemoveAt(0);
        Save();
        return seed;
    }

    public void Add(IEnumerable<long> seeds)
    {
        foreach (var seed in seeds)
            if (seed is >= 0 and <= RecordJson.MaxSeed && !_seeds.Contains(seed)) _seeds.Add(seed);
        Save();
    }

    private void Load()
    {
        if (_file.Load() is not { } bytes) return;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.TryGetProperty("version", out var v) && v.TryGetInt32(out var version) && version > FormatVersion)
            {
                _file.RefuseNewer(version, FormatVersion);
                return;
            }
            if (document.RootElement.Deserialize(OnlineJson.Default.SeedFileContents)?.Seeds is { } seeds)
            {
                _seeds.AddRange(seeds.Where(s => s is >= 0 and <= RecordJson.MaxSeed).Distinct());
                return;
            }
        }
        catch (JsonException) { }
        _file.SetAside("is not a list of seeds", "asks the server for new ones");
    }

    private void Save() =>
        _file.Save(JsonSerializer.SerializeToUtf8Bytes(new SeedFileContents(FormatVersion, _seeds), OnlineJson.Default.SeedFileContents));
}
