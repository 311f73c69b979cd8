using System.Globalization;

namespace Dating.App;

/// <summary>
/// The check both profile forms make before they let the user go on: a name of at least two characters, an age of
/// at least 18 and a gender toggle on. One implementation, so that registration and settings cannot drift apart.
/// </summary>
public static class ProfileFormCheck
{
    /// <summary>The shortest name, in 16-bit characters as typed.</summary>
    public const int MinNameLength = 2;

    /// <summary>The lowest age.</summary>
    public const int MinAge = 18;

    // Blanks around the number and one leading sign; no group separators, no fraction, ASCII digits only.
    private const NumberStyles AgeStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>The name rule: not null or empty and at least two characters long; nothing is trimmed.</summary>
    public static bool NamePasses(string? name) => !string.IsNullOrEmpty(name) && name.Length >= MinNameLength;

    /// <summary>
    /// Reads an age text as a 32-bit decimal integer: optional blanks, an optional "+" or "-", digits, optional
    /// blanks. False for any other form and for values outside the 32-bit range.
    /// </summary>
    public static bool TryReadAge(string? text, out int age) =>
        int.TryParse(text, AgeStyle, CultureInfo.InvariantCulture, out age);

    /// <summary>The age text's value as <see cref="TryReadAge"/> reads it, or 0 when it does not read.</summary>
    public static int ReadAge(string? text) => TryReadAge(text, out var age) ? age : 0;

    /// <summary>The age rule: a text that reads as a number of at least 18 (no upper bound).</summary>
    public static bool AgePasses(string? text) => TryReadAge(text, out var age) && age >= MinAge;

    /// <summary>All three rules, evaluated in order (name, age, gender), each whether or not an earlier one failed.</summary>
    public static bool Passes(string? name, string? age, bool anyGenderOn)
    {
        var nameOk = NamePasses(name);
        var ageOk = AgePasses(age);
        return nameOk && ageOk && anyGenderOn;
    }
}
