using System.Globalization;

namespace Dating.App;

/// <summary>
/// The check both profile forms make before they let the user go on: a name of at least two characters, an age
/// from 18 to 120 and a gender toggle on. Each rule also says, in the user's words, why a field does not pass. One
/// implementation, so that registration and settings cannot drift apart.
/// </summary>
public static class ProfileFormCheck
{
    /// <summary>The shortest name, in 16-bit characters, blanks at either end not counted.</summary>
    public const int MinNameLength = 2;

    /// <summary>The lowest age.</summary>
    public const int MinAge = 18;

    /// <summary>The highest age.</summary>
    public const int MaxAge = 120;

    // Blanks around the number and one leading sign; no group separators, no fraction, ASCII digits only.
    private const NumberStyles AgeStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>
    /// Why a name does not pass, or null when it does: it must hold at least two characters besides the blanks at
    /// its ends (a name of blanks only is no name). The name itself is kept as typed.
    /// </summary>
    public static string? NameProblem(string? name)
    {
        var length = name?.Trim().Length ?? 0;
        if (length == 0)
        {
            return "Please enter your name";
        }
        return length < MinNameLength ? $"Your name needs at least {MinNameLength} letters" : null;
    }

    /// <summary>Why an age text does not pass, or null when it reads as a number from 18 to 120.</summary>
    public static string? AgeProblem(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "Please enter your age";
        }
        if (!TryReadAge(text, out var age))
        {
            return "Your age must be a whole number";
        }
        if (age < MinAge)
        {
            return $"Your age must be {MinAge} or more";
        }
        return age > MaxAge ? $"Your age must be {MaxAge} or less" : null;
    }

    /// <summary>Why the gender choice does not pass, or null when a toggle is on.</summary>
    public static string? GenderProblem(bool anyGenderOn) => anyGenderOn ? null : "Please choose your gender";

    /// <summary>The name rule.</summary>
    public static bool NamePasses(string? name) => NameProblem(name) == null;

    /// <summary>
    /// Reads an age text as a 32-bit decimal integer: optional blanks, an optional "+" or "-", digits, optional
    /// blanks. False for any other form and for values outside the 32-bit range.
    /// </summary>
    public static bool TryReadAge(string? text, out int age) =>
        int.TryParse(text, AgeStyle, CultureInfo.InvariantCulture, out age);

    /// <summary>The age text's value as <see cref="TryReadAge"/> reads it, or 0 when it does not read.</summary>
    public static int ReadAge(string? text) => TryReadAge(text, out var age) ? age : 0;

    /// <summary>The age rule: a text that reads as a number from 18 to 120.</summary>
    public static bool AgePasses(string? text) => AgeProblem(text) == null;

    /// <summary>All three rules, evaluated in order (name, age, gender), each whether or not an earlier one failed.</summary>
    public static bool Passes(string? name, string? age, bool anyGenderOn) => Problems(name, age, anyGenderOn).Count == 0;

    /// <summary>Why the form does not pass, one reason per failing field in form order; empty when it passes.</summary>
    public static IReadOnlyList<string> Problems(string? name, string? age, bool anyGenderOn) =>
        [.. new[] { NameProblem(name), AgeProblem(age), GenderProblem(anyGenderOn) }.OfType<string>()];
}
