namespace Tarnwick.Platform;

/// <summary>Localised texts by key. A key without a text reads as the key itself, so a gap shows, not crashes.</summary>
public sealed class Localization
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public void Set(string key, string text) => _texts[key] = text;

    public string Get(string key) => _texts.TryGetValue(key, out var text) ? text : key;

    public bool Has(string key) => _texts.ContainsKey(key);
}
