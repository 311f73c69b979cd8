namespace Dating.Platform;

/// <summary>
/// A preferences store whose file is made only when something is first written: until then every read gives the
/// caller's default. The store a data directory emptied by "Delete my data" gets, so the directory stays empty until
/// the user keeps something again.
/// </summary>
public sealed class DeferredPreferences(Func<SqlitePreferences> open) : IPreferences, IPreferencesScan, IPreferencesKeys
{
    private readonly Lock gate = new();
    private SqlitePreferences? store;

    /// <summary>True once the file has been made.</summary>
    public bool IsOpen => Opened != null;

    private SqlitePreferences? Opened
    {
        get
        {
            lock (gate)
            {
                return store;
            }
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key) => Opened?.HasKey(key) ?? false;

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => Opened?.GetString(key, defaultValue) ?? defaultValue;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => Opened?.GetInt(key, defaultValue) ?? defaultValue;

    /// <inheritdoc />
    public bool ReadNumbered(string prefix, Action<int, string?> entry) => Opened?.ReadNumbered(prefix, entry) ?? true;

    /// <inheritdoc />
    public bool ReadKeysEndingWith(string suffix, Action<string> key) => Opened?.ReadKeysEndingWith(suffix, key) ?? true;

    /// <inheritdoc />
    public bool ReadKeysHoldingInt(int value, Action<string> key) => Opened?.ReadKeysHoldingInt(value, key) ?? true;

    /// <inheritdoc />
    public void SetString(string key, string value) => Open().SetString(key, value);

    /// <inheritdoc />
    public void SetInt(string key, int value) => Open().SetInt(key, value);

    /// <inheritdoc />
    public void DeleteKey(string key) => Opened?.DeleteKey(key);

    /// <inheritdoc />
    public void Dispose() => Opened?.Dispose();

    private SqlitePreferences Open()
    {
        lock (gate)
        {
            return store ??= open();
        }
    }
}
