using System.Text;

namespace Dating.Server.Hosting;

/// <summary>
/// The request line and headers of one request, parsed from the bytes of a complete head (up to and including the
/// blank line). Lines end with CR LF or a bare LF. Targets are accepted in origin form ("/path?query") and in
/// absolute form with an http or https URI; HTTP/1.0 and 1.1 only.
/// </summary>
internal sealed class RequestHead
{
    /// <summary>The most header lines a head may carry.</summary>
    public const int MaxHeaders = 100;

    private readonly List<KeyValuePair<string, string>> headers;

    private RequestHead(string method, string target, string? authority, bool http11, List<KeyValuePair<string, string>> headers)
    {
        Method = method;
        Target = target;
        Authority = authority;
        IsHttp11 = http11;
        this.headers = headers;
    }

    public string Method { get; }

    /// <summary>
    /// The path and query of the request target, e.g. "/people/female" or "/ads/banner?app=x"; of an absolute-form
    /// target such as "http://host:5000/people/female", the part from the path on.
    /// </summary>
    public string Target { get; }

    /// <summary>The authority of an absolute-form target ("host:5000"), which names the host in place of Host; else null.</summary>
    public string? Authority { get; }

    public bool IsHttp11 { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>The values of every header of that name, in order.</summary>
    public List<string> All(string name)
    {
        var values = new List<string>();
        foreach (var (key, value) in headers)
        {
            if (key.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                values.Add(value);
            }
        }

        return values;
    }

    /// <summary>The first value of a header, or null.</summary>
    public string? Get(string name)
    {
        foreach (var (key, value) in headers)
        {
            if (key.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>Whether a comma-separated header (Connection, Transfer-Encoding) lists a token.</summary>
    public bool Lists(string name, string token)
    {
        foreach (var value in All(name))
        {
            foreach (var part in value.Split(','))
            {
                if (part.Trim().Equals(token, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Parses a head. Returns 0 and the head when it is well formed, else the status to refuse it with (400, 431 or
    /// 505).
    /// </summary>
    public static int Parse(ReadOnlySpan<byte> data, out RequestHead? head)
    {
        head = null;
        var rest = data;
        if (!NextLine(ref rest, out var line))
        {
            return 400;
        }

        var sp1 = line.IndexOf((byte)' ');
        var sp2 = sp1 < 0 ? -1 : line[(sp1 + 1)..].IndexOf((byte)' ');
        if (sp1 <= 0 || sp2 <= 0)
        {
            return 400;
        }

        var method = line[..sp1];
        var target = line.Slice(sp1 + 1, sp2);
        var version = line[(sp1 + sp2 + 2)..];
        if (!IsToken(method) || !IsVisibleAscii(target))
        {
            return 400;
        }

        string? authority = null;
        var targetText = target[0] == (byte)'/' ? Encoding.ASCII.GetString(target) : AbsolutePathAndQuery(target, out authority);
        if (targetText == null)
        {
            return 400;
        }

        bool http11;
        if (version.SequenceEqual("HTTP/1.1"u8))
        {
            http11 = true;
        }
        else if (version.SequenceEqual("HTTP/1.0"u8))
        {
            http11 = false;
        }
        else
        {
            return version.StartsWith("HTTP/"u8) && version.Length == 8 && char.IsAsciiDigit((char)version[5]) && version[6] == (byte)'.' && char.IsAsciiDigit((char)version[7]) ? 505 : 400;
        }

        var headers = new List<KeyValuePair<string, string>>();
        while (true)
        {
            if (!NextLine(ref rest, out line))
            {
                return 400;
            }

            if (line.IsEmpty)
            {
                break;
            }

            if (headers.Count == MaxHeaders)
            {
                return 431;
            }

            // No space before the colon, and no folded continuation lines: both have been used to smuggle requests.
            var colon = line.IndexOf((byte)':');
            if (colon <= 0 || !IsToken(line[..colon]))
            {
                return 400;
            }

            var value = line[(colon + 1)..].Trim(" \t"u8);
            foreach (var b in value)
            {
                if (b < 0x20 && b != (byte)'\t' || b == 0x7F)
                {
                    return 400;
                }
            }

            headers.Add(new(Encoding.ASCII.GetString(line[..colon]), Encoding.Latin1.GetString(value)));
        }

        head = new RequestHead(Encoding.ASCII.GetString(method), targetText, authority, http11, headers);
        return 0;
    }

    // The path and query of an absolute http or https URI, "/" when it has no path, and its authority; null when the
    // target is not one.
    private static string? AbsolutePathAndQuery(ReadOnlySpan<byte> target, out string? authorityText)
    {
        authorityText = null;
        var colon = target.IndexOf("://"u8);
        if (colon < 0)
        {
            return null;
        }

        var scheme = Encoding.ASCII.GetString(target[..colon]);
        if (!scheme.Equals("http", StringComparison.OrdinalIgnoreCase) && !scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var rest = target[(colon + 3)..];
        var end = rest.IndexOfAny((byte)'/', (byte)'?');
        var authority = end < 0 ? rest : rest[..end];
        if (authority.IsEmpty || authority.Contains((byte)'@') || authority.Contains((byte)'#'))
        {
            return null;
        }

        authorityText = Encoding.ASCII.GetString(authority);
        var pathAndQuery = end < 0 ? "" : Encoding.ASCII.GetString(rest[end..]);
        return pathAndQuery.StartsWith('/') ? pathAndQuery : "/" + pathAndQuery;
    }

    // Takes the next line off the head. A line ends with CR LF or a bare LF; a CR anywhere else in it makes the head
    // invalid, for a server that took a lone CR as a line end would see other requests than a proxy in front of it.
    private static bool NextLine(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> line)
    {
        var end = rest.IndexOf((byte)'\n');
        if (end < 0)
        {
            line = default;
            return false;
        }

        line = rest[..end];
        rest = rest[(end + 1)..];
        if (!line.IsEmpty && line[^1] == (byte)'\r')
        {
            line = line[..^1];
        }

        return !line.Contains((byte)'\r');
    }

    private static bool IsToken(ReadOnlySpan<byte> text)
    {
        if (text.IsEmpty)
        {
            return false;
        }

        foreach (var b in text)
        {
            if (!(char.IsAsciiLetterOrDigit((char)b) || "!#$%&'*+-.^_`|~"u8.Contains(b)))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsVisibleAscii(ReadOnlySpan<byte> text)
    {
        foreach (var b in text)
        {
            if (b is <= 0x20 or >= 0x7F)
            {
                return false;
            }
        }

        return true;
    }
}
