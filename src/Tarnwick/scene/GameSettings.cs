namespace Tarnwick;

/// <summary>
/// Per-build values the scene is configured with. The tamper-check material lives here, as a setting
/// with this build's values as defaults, rather than as literals in the components.
/// </summary>
public sealed record GameSettings
{
    public static readonly GameSettings Default = new();

    public string Version { get; init; } = "1.0.0";
    public int DataVersion { get; init; } = 1;
    public string PrefsPrivateKey { get; init; } = "tarnwick-bremmold-7f3c";
    public IReadOnlyList<string> PrefsKeys { get; init; } = ["k1-quartz", "k2-ember", "k3-moss", "k4-tide", "k5-slate"];
    public int TrashCapacity { get; init; } = 3;
    public int BlocksOnStart { get; init; } = 40;
    public int BlockPoolSize { get; init; } = 160;
    public int PopupPoolSize { get; init; } = 8;

    /// <summary>The store page of the game: shared with the score and opened by the rate button. Empty: none.</summary>
    public string StoreLink { get; init; } = "";

    /// <summary>Links to the publisher's other games; the first one is opened by the settings' button.</summary>
    public IReadOnlyList<string> OtherGamesLinks { get; init; } = [];

    /// <summary>Fails clearly at start-up for a configuration the game cannot run with.</summary>
    public void Validate()
    {
        if (PrefsKeys is null || PrefsKeys.Count == 0)
            throw new InvalidOperationException("The settings check needs at least one entry in its key list (PrefsKeys is empty).");
        foreach (var key in PrefsKeys)
            if (string.IsNullOrEmpty(key)) throw new InvalidOperationException("The settings check's key list holds an empty entry.");
        if (BlocksOnStart < 0 || BlocksOnStart >= 144)
            throw new InvalidOperationException($"BlocksOnStart must lie between 0 and 143, not {BlocksOnStart}.");
        if (TrashCapacity < 0) throw new InvalidOperationException($"TrashCapacity cannot be negative ({TrashCapacity}).");
    }
}
