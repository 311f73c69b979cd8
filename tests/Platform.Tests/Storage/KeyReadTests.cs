/*
 * Checks the two key scans of the preferences store against one set of entries: by a key's ending
 * and by the integer it holds, each handing its matches to a callback.
 */
namespace Dating.Platform.Tests.Storage;

public sealed class KeyReadTests
{
    [Fact]
    public void KeysAreFoundByTheirEndingAndIntegersByTheirValue()
    {
        using var host = new Testing.TestHost();
        var p = host.Prefs;
        foreach (var key in new[] { "w1_chat0", "Ölé_chat0", "😀_chat0", "_chat0" })
        {
            p.SetString(key, "m");
        }
        p.SetInt("n_chat0", 1);
        // These miss the ending `_chat0` narrowly, by a further digit or a missing underscore.
        p.SetString("w1_chat01", "longer");
        p.SetString("chat0", "shorter than the ending");
        p.SetString("w1_chat10", "another number");
        p.SetInt("liked", 1);
        p.SetInt("unliked", 0);
        p.SetInt("two", 2);
        // Text "1" is not the integer 1, so this key must stay out.
        p.SetString("text one", "1");

        var keys = (IPreferencesKeys)p;
        var ending = new List<string>();
        Assert.True(keys.ReadKeysEndingWith("_chat0", ending.Add));
        Assert.Equal(["_chat0", "n_chat0", "w1_chat0", "Ölé_chat0", "😀_chat0"], ending.Order(StringComparer.Ordinal));
        var ones = new List<string>();
        Assert.True(keys.ReadKeysHoldingInt(1, ones.Add));
        Assert.Equal(["liked", "n_chat0"], ones.Order(StringComparer.Ordinal));
    }
}
