using System.Globalization;

namespace Dating.Platform;

/// <summary>The current locale: culture-aware comparison and conversion of a text to a value.</summary>
public sealed class Locale(CultureInfo culture)
{
    /// <summary>The culture in force.</summary>
    public CultureInfo Culture { get; } = culture;

    /// <summary>Whole-text, case-sensitive, culture-aware equality.</summary>
    public bool TextEquals(string a, string b) => Culture.CompareInfo.Compare(a, b, CompareOptions.None) == 0;

    /// <summary>Culture-aware ordering.</summary>
    public int Compare(string a, string b) => Culture.CompareInfo.Compare(a, b, CompareOptions.None);

    /// <summary>
    /// Converts a text to a value of type T under this culture; throws <see cref="FormatException"/> when it cannot.
    /// </summary>
    public T Convert<T>(string text) => (T)Convert(text, typeof(T));

    /// <summary>Converts a text to a value of the given type under this culture.</summary>
    public object Convert(string text, Type type)
    {
        if (type == typeof(string))
        {
            return text;
        }
        try
        {
            return System.Convert.ChangeType(text, type, Culture);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException)
        {
            throw new FormatException($"'{text}' is not a {type.Name}.", e);
        }
    }
}
