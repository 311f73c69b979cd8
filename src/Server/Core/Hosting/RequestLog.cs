using System.Globalization;
using System.Text;

namespace Dating.Server.Hosting;

/// <summary>The one line logged per request: method, path, status and time taken. Query strings are left out, since they may carry keys.</summary>
internal static class RequestLog
{
    public static string Line(string method, string path, int status, TimeSpan elapsed) =>
        string.Create(CultureInfo.InvariantCulture, $"{Printable(method)} {Printable(path)} {status} {elapsed.TotalMilliseconds:0.0} ms");

    // Paths arrive percent-decoded: control characters, line and paragraph separators and invisible format characters
    // (bidirectional overrides among them) would let a client forge or disguise log lines, so they are escaped.
    internal static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "/";
        }

        if (!text.Any(Hidden))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (Hidden(c))
            {
                builder.Append(c <= 0xFF ? string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}") : string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static bool Hidden(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format;
}
