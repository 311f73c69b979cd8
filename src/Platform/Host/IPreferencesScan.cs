namespace Dating.Platform;

/// <summary>A preferences store that can read every entry under a key prefix with one query.</summary>
public interface IPreferencesScan
{
    /// <summary>
    /// Every entry whose key starts with the prefix (ordinal), in no promised order: the string value, or null for an
    /// entry that holds an integer. Null when the store could not be read.
    /// </summary>
    IReadOnlyList<KeyValuePair<string, string?>>? ReadPrefix(string prefix);
}
