namespace Engine.Services;

/// <summary>Preferences kept in memory only: for tests and tools.</summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>The stored values by key: a string, an int or a float.</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public bool HasKey(string key) => Values.ContainsKey(Check(key));

    /// <inheritdoc />
    public string GetString(string key, string fallback = "") => Values.TryGetValue(Check(key), out var v) && v is string s ? s : fallback;

    /// <inheritdoc />
    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(Check(key), out var v) && v is int i ? i : fallback;

    /// <inheritdoc />
    public float GetFloat(string key, float fallback = 0f) => Values.TryGetValue(Check(key), out var v) && v is float f ? f : fallback;

    /// <inheritdoc />
    public void SetString(string key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <inheritdoc />
    public void SetInt(string key, int value) => Put(key, value);

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Put(key, value);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (Values.Remove(Check(key))) Changed();
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Changed();
    }

    /// <inheritdoc />
    public virtual void Save() { }

    private void Put(string key, object value)
    {
        Values[Check(key)] = value;
        Changed();
    }

    /// <summary>Called after every change of the stored values.</summary>
    protected virtual void Changed() { }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
