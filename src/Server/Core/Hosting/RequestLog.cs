using System.Globalization;
using System.Text;

namespace Dating.Server.Hosting;

/// <summary>The one line logged per request: method, path, status and time taken. Query strings are left out, since they may carry keys.</summary>
internal static class RequestLog
{
    public static string Line(string method, string path, int status, TimeSpan elapsed) =>
        string.Create(CultureInfo.InvariantCulture, $"{Printable(method)} {Printable(path)} {status} {elapsed.TotalMilliseconds:0.0} ms");

    // Paths arrive percent-decoded; control characters would let a client forge log lines.
    internal static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "/";
        }

        if (!text.AsSpan().ContainsAnyInRange((char)0, (char)0x1F) && !text.AsSpan().ContainsAnyInRange((char)0x7F, (char)0x9F))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        }

        return builder.ToString();
    }
}
