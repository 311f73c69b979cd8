namespace Dating.Platform;

/// <summary>A preferences store that can read a numbered run of keys (a prefix, then 0, 1, 2, ...) with one query.</summary>
public interface IPreferencesScan
{
    /// <summary>
    /// Hands over every entry whose key is the prefix followed by a number written in decimal without leading zeros,
    /// as (number, value) in no promised order; the value is null for an entry that holds an integer. False when the
    /// store could not be read (some entries may have been handed over by then).
    /// </summary>
    bool ReadNumbered(string prefix, Action<int, string?> entry);
}
