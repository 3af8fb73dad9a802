namespace Tarnwick.Platform;

/// <summary>
/// Typed key/value store that outlives the app. A missing entry reads as 0, 0.0 or "".
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes to lasting storage; a no-op for stores that need none.</summary>
    void Flush();
}
