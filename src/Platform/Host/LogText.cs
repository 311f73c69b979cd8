using System.Text;

namespace Dating.Platform;

/// <summary>
/// How text from outside (answer bodies, ids, names, file paths, web addresses) goes into a log line: on one line,
/// cut to a bounded length, control characters and the line and paragraph separators escaped, so that it can
/// neither flood the log nor pass for a line of our own. Addresses lose their query, fragment and user part (where
/// tokens live), and paths under the home folder are written from <c>~/</c>.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of one piece of outside text kept in a line.</summary>
    public const int MaxLength = 300;

    /// <summary>The most characters of a whole log line, exception traces included.</summary>
    public const int MaxLineLength = 8000;

    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Outside text made safe for a log line: escaped, on one line and at most about <paramref name="max"/> characters.</summary>
    public static string Outside(string? text, int max = MaxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var cut = text.Length > max;
        if (!cut && !NeedsEscape(text))
        {
            return text;
        }
        var end = cut ? max : text.Length;
        if (cut && char.IsHighSurrogate(text[end - 1]))
        {
            // Never half a character at the cut.
            end--;
        }
        var b = new StringBuilder(end + 16);
        for (var i = 0; i < end; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085')
                    {
                        b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        b.Append(c);
                    }
                    break;
            }
        }
        if (cut)
        {
            b.Append($"… ({text.Length} characters)");
        }
        return b.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A whole log line made one line: what a caller let through unescaped (an exception's trace, outside text that
    /// missed <see cref="Outside"/>) cannot start a line of its own.
    /// </summary>
    public static string Line(string text) => Outside(text, MaxLineLength);

    /// <summary>A web address for the log: scheme, host, port and path only, made safe as <see cref="Outside"/> does.</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "";
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile && !uri.IsUnc)
        {
            return Outside(uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped));
        }
        var stop = url.IndexOfAny(['?', '#']);
        return Outside(stop < 0 ? url : url[..stop]);
    }

    /// <summary>A local path for the log, written from <c>~/</c> when it lies under the home folder, made safe as <see cref="Outside"/> does.</summary>
    public static string Path(string? path) => Outside(HomeRelative(path, Home));

    /// <summary>An exception's message for the log: the paths in it written from <c>~/</c>, made safe as <see cref="Outside"/> does.</summary>
    public static string Message(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var text = e.Message;
        if (Home.Length > 1)
        {
            text = text.Replace(Home.TrimEnd('/') + "/", "~/", StringComparison.Ordinal);
        }
        return Outside(text);
    }

    /// <summary>The path with the given home folder written as <c>~</c>.</summary>
    internal static string? HomeRelative(string? path, string home)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(home) || home == "/")
        {
            return path;
        }
        var root = home.TrimEnd('/');
        if (path == root)
        {
            return "~";
        }
        return path.StartsWith(root + "/", StringComparison.Ordinal) ? "~" + path[root.Length..] : path;
    }
}
