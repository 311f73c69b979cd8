/*
 * Wraps a preferences store so that tests can count key reads and make the numbered read report
 * failure. HasKey, GetString, GetInt and ReadNumbered note their key or prefix in Reads before
 * going on to the inner store, while writes, deletions and the two key searches pass through
 * unrecorded.
 */
using Dating.Platform;

namespace Dating.App.Tests.Chat;

/// <summary>The real store behind a counter of the reads that touch a key; the prefix read can be switched off.</summary>
internal sealed class CountingPrefs(IPreferences inner, bool canScan = true) : IPreferences, IPreferencesScan, IPreferencesKeys
{
    public List<string> Reads { get; } = [];

    public bool CanScan { get; } = canScan;

    /// <summary>
    /// A numbered read logs its prefix once however many entries it delivers, so one ReadNumbered
    /// and one GetString under the same prefix count as 2.
    /// </summary>
    public int ReadsOf(string keyPrefix) => Reads.Count(k => k.StartsWith(keyPrefix, StringComparison.Ordinal));

    public bool HasKey(string key)
    {
        Reads.Add(key);
        return inner.HasKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        Reads.Add(key);
        return inner.GetString(key, defaultValue);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Reads.Add(key);
        return inner.GetInt(key, defaultValue);
    }

    public bool ReadNumbered(string prefix, Action<int, string?> entry)
    {
        Reads.Add(prefix);
        // With CanScan false the attempt is still logged, but the inner store is neither cast nor
        // called.
        return CanScan && ((IPreferencesScan)inner).ReadNumbered(prefix, entry);
    }

    public bool ReadKeysEndingWith(string suffix, Action<string> key) => ((IPreferencesKeys)inner).ReadKeysEndingWith(suffix, key);

    public bool ReadKeysHoldingInt(int value, Action<string> key) => ((IPreferencesKeys)inner).ReadKeysHoldingInt(value, key);

    public void SetString(string key, string value) => inner.SetString(key, value);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void Dispose() => inner.Dispose();
}
