namespace Engine.Services;

/// <summary>A key-value store of strings, integers and floats that survives restarts. A key holds one value of one kind.</summary>
public interface IPreferences
{
    /// <summary>True when the store holds <paramref name="key"/> (of any kind).</summary>
    bool HasKey(string key);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when absent or of another kind.</summary>
    string GetString(string key, string fallback = "");

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when absent or of another kind.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when absent or of another kind.</summary>
    float GetFloat(string key, float fallback = 0f);

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    void SetFloat(string key, float value);

    /// <summary>Removes <paramref name="key"/>.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes pending changes to storage (the file store writes on every change already).</summary>
    void Save();
}
