namespace Dating.Platform;

/// <summary>A key-value store of strings and 32-bit integers that survives restarts.</summary>
public interface IPreferences : IDisposable
{
    /// <summary>True when a value of either kind is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>The string under the key, or the default when none is stored.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>The integer under the key, or the default when none is stored.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores a string; committed before the call returns.</summary>
    void SetString(string key, string value);

    /// <summary>Stores an integer; committed before the call returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Deletes the key; nothing happens when it does not exist.</summary>
    void DeleteKey(string key);
}
