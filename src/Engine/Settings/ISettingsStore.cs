namespace MiniGolf.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Every read gives a default for a
/// key that is missing or holds another kind of value.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to lasting storage now.</summary>
    void Save();
}
