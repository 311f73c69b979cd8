namespace Dating.Platform;

/// <summary>A preferences store that can say which keys it holds: those with an ending, or integers of a value.</summary>
public interface IPreferencesKeys
{
    /// <summary>Hands over every key that ends with the text, in no promised order. False when the store could not be read.</summary>
    bool ReadKeysEndingWith(string suffix, Action<string> key);

    /// <summary>Hands over the key of every integer entry that holds the value, in no promised order. False when the store could not be read.</summary>
    bool ReadKeysHoldingInt(int value, Action<string> key);
}
