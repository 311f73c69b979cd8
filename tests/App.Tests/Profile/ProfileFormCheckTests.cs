/*
 * Checks the rules for age, name and gender by calling ProfileFormCheck directly with the typed
 * text, so no app is started.
 */
using Dating.App;
using Xunit;

namespace Dating.App.Tests.Profile;

public sealed class ProfileFormCheckTests
{
    /// <summary>
    /// ReadAge returns a readable number even when AgePasses refuses it, as with 17 or 999. Text
    /// that is no whole number gives 0, and so does 2147483648, one more than an int holds.
    /// </summary>
    [Theory]
    [InlineData("18", true, 18)]
    [InlineData("17", false, 17)]
    [InlineData("999", false, 999)]
    [InlineData("120", true, 120)]
    [InlineData("121", false, 121)]
    [InlineData(" 18 ", true, 18)]
    [InlineData("\t18\n", true, 18)]
    [InlineData("+18", true, 18)]
    [InlineData("-18", false, -18)]
    [InlineData("18.5", false, 0)]
    [InlineData("eighteen", false, 0)]
    [InlineData("-", false, 0)]
    [InlineData("+", false, 0)]
    [InlineData("2147483647", false, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("1 8", false, 0)]
    [InlineData("1,800", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void The_age_rule_reads_a_signed_decimal_with_blanks_around_it(string? text, bool passes, int value)
    {
        Assert.Equal(passes, ProfileFormCheck.AgePasses(text));
        Assert.Equal(value, ProfileFormCheck.ReadAge(text));
    }

    /// <summary>
    /// Blanks at the ends are dropped before counting, so " A " has length 1 and fails. The emoji
    /// passes because it takes two UTF-16 chars.
    /// </summary>
    [Theory]
    [InlineData("Al", true)]
    [InlineData("A", false)]
    [InlineData("  ", false)]
    [InlineData(" A ", false)]
    [InlineData(" Al ", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("😀", true)]
    public void The_name_rule_counts_characters_as_typed_but_not_blanks_at_the_ends(string? name, bool passes) =>
        Assert.Equal(passes, ProfileFormCheck.NamePasses(name));

    /// <summary>
    /// Starts from a passing form and breaks one rule in each further row, so no rule can be
    /// skipped unnoticed.
    /// </summary>
    [Theory]
    [InlineData("Al", "25", true, true)]
    [InlineData("A", "25", true, false)]
    [InlineData("Al", "17", true, false)]
    [InlineData("Al", "25", false, false)]
    public void The_form_passes_only_when_all_three_rules_pass(string name, string age, bool genderOn, bool passes) =>
        Assert.Equal(passes, ProfileFormCheck.Passes(name, age, genderOn));
}
