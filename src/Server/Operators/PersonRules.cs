using System.Globalization;
using Dating.Server.People;

namespace Dating.Server.Operators;

/// <summary>
/// What a person in a data folder must be for every client to take them: the app keeps likes and chats under the
/// id and names photo files after it, so an id is a short plain name that cannot reach another key or folder.
/// </summary>
internal static class PersonRules
{
    public const int MinAge = 18;
    public const int MaxAge = 99;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 100;
    public const int MaxPhotos = 10;

    // Keys of the own profile in the app's preferences store; a person with such an id would overwrite it.
    private static readonly string[] OwnProfileKeys = ["MyID", "MyName", "MyAge", "MyGender", "AboutMe"];

    /// <summary>Why the id cannot be used, or null when it can.</summary>
    public static string? IdProblem(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "the id is empty";
        }

        if (id.Length > MaxIdLength || !char.IsAsciiLetterOrDigit(id[0]) || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            return $"the id \"{Printable(id)}\" is not 1 to {MaxIdLength} letters, digits, '-' or '_' starting with a letter or digit";
        }

        if (OwnProfileKeys.Contains(id, StringComparer.Ordinal) || id.StartsWith("UserImage", StringComparison.Ordinal) || id.Contains("_chatMessage", StringComparison.Ordinal))
        {
            return $"the id \"{id}\" would share its keys with the app's own profile or chats";
        }

        return null;
    }

    /// <summary>Why the display name cannot be used, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the name is empty";
        }

        if (name.Length > MaxNameLength)
        {
            return $"the name is longer than {MaxNameLength} characters";
        }

        return name.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029') ? "the name holds control characters or line breaks" : null;
    }

    /// <summary>Why the age cannot be used, or null when it can.</summary>
    public static string? AgeProblem(int age) =>
        age is < MinAge or > MaxAge ? string.Create(CultureInfo.InvariantCulture, $"the age {age} is not between {MinAge} and {MaxAge}") : null;

    /// <summary>Every problem of one stored person in the list named <paramref name="list"/>, photos aside.</summary>
    public static IEnumerable<string> Problems(PersonRecord person, string list)
    {
        var problems = new[] { IdProblem(person.Id), NameProblem(person.Name), AgeProblem(person.Age) }.OfType<string>().ToList();
        if (person.Sex != list)
        {
            problems.Add($"the sex \"{Printable(person.Sex)}\" is not \"{list}\", the list it is in");
        }

        if (person.Photos.Count == 0)
        {
            problems.Add("there is no photo");
        }

        return problems;
    }

    /// <summary>A text fit to print in a message: control characters shown as escapes, at most 80 characters.</summary>
    public static string Printable(string? text) => Hosting.RequestLog.Printable(text is { Length: > 80 } ? text[..80] + "…" : text ?? "");
}
