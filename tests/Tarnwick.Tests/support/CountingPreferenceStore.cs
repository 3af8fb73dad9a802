/*
 * Passes reads straight to an inner memory store, while each set or delete first logs its key in
 * one shared list.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A memory store that writes down every key written or deleted, to show what a start-up touched.</summary>
internal sealed class CountingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// Keeps call order and repeats: SetInt("a", 1) and then DeleteKey("a") leave "a", "-a".
    /// </summary>
    public List<string> Writes { get; } = new();

    public IReadOnlyDictionary<string, object> Values => _inner.Values;

    public int GetInt(string key) => _inner.GetInt(key);
    public float GetFloat(string key) => _inner.GetFloat(key);
    public string GetString(string key) => _inner.GetString(key);
    public void SetInt(string key, int value) { Writes.Add(key); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add(key); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add(key); _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    /// <summary>
    /// Logged even when the key was absent; the minus sign tells a deletion from a write.
    /// </summary>
    public void DeleteKey(string key) { Writes.Add("-" + key); _inner.DeleteKey(key); }
    /// <summary>
    /// A flush names no key, so it leaves no entry in Writes.
    /// </summary>
    public void Flush() { }
}
