namespace MiniGolf.Engine;

/// <summary>A settings store that lives only as long as the process: the default for tests.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, SettingValue> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Put(key, SettingValue.Of(value ?? ""));
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    public virtual void Save() { }

    /// <summary>Every stored value, by key (a copy).</summary>
    public IReadOnlyDictionary<string, SettingValue> AllValues() => new Dictionary<string, SettingValue>(Values, StringComparer.Ordinal);

    /// <summary>Stores every value of <paramref name="values"/>.</summary>
    public void Restore(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        foreach (var (key, value) in values) Values[key] = value;
        Changed();
    }

    /// <summary>Called after every change; a store backed by a file writes it.</summary>
    protected virtual void Changed() { }

    private void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        Changed();
    }
}

public enum SettingKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its kind.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0, v);
}
