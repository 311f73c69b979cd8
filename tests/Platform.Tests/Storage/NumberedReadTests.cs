/*
 * Runs the numbered scan of the preferences store under plain, non-ASCII, highest-code-unit,
 * surrogate-pair and empty prefixes, expecting the same four entries each time.
 */
namespace Dating.Platform.Tests.Storage;

public sealed class NumberedReadTests
{
    [Theory]
    [InlineData("p_")]
    [InlineData("Ölé_")]
    [InlineData("x\uFFFF")]
    [InlineData("x\U0001F600")]
    [InlineData("")]
    public void OnlyThePrefixFollowedByACanonicalNumberIsRead(string prefix)
    {
        using var host = new Testing.TestHost();
        var p = host.Prefs;
        p.SetString(prefix + "0", "zero");
        p.SetString(prefix + "7", "seven");
        p.SetInt(prefix + "12", 12);
        p.SetString(prefix + "2147483647", "largest");
        // None is a canonical int: "07" has a leading zero, and 2147483648 is one past
        // int.MaxValue.
        foreach (var other in new[] { "07", "-1", "1a", "2147483648", "99999999999", "", "3_x" })
        {
            p.SetString(prefix + other, "not numbered");
        }
        p.SetString(prefix + "\uFFFF1", "not numbered");
        p.SetString("a" + prefix + "5", "other prefix");

        var read = new List<KeyValuePair<int, string?>>();
        Assert.True(((IPreferencesScan)p).ReadNumbered(prefix, (n, v) => read.Add(new(n, v))));
        // The scan's order is not part of the check; 12 was set as an integer, so its text is
        // null.
        read.Sort((a, b) => a.Key.CompareTo(b.Key));
        Assert.Equal([new(0, "zero"), new(7, "seven"), new(12, null), new(int.MaxValue, "largest")], read);
    }
}
