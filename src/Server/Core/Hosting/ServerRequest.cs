using System.Text;

namespace Dating.Server.Hosting;

/// <summary>One request as a handler sees it: method, decoded path, query, the Host the client used and route values.</summary>
public sealed class ServerRequest
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Func<string, string?> header;
    private readonly string query;
    private Dictionary<string, List<string>>? queryValues;
    private Dictionary<string, string>? routeValues;
    private string? path;

    private ServerRequest(string method, Func<string, string?> header, string baseUrl, IReadOnlyList<string> segments, string query, CancellationToken aborted)
    {
        Method = method;
        this.header = header;
        BaseUrl = baseUrl;
        Segments = segments;
        this.query = query;
        Aborted = aborted;
    }

    /// <summary>The method, e.g. "GET".</summary>
    public string Method { get; }

    /// <summary>The path, percent-decoded ("%2F" stays encoded so that segments stay apart), dot segments removed.</summary>
    public string Path => path ??= "/" + string.Join('/', Segments.Select(s => s.Replace("/", "%2F", StringComparison.Ordinal)));

    /// <summary>
    /// Where links in answers point, without a trailing slash, e.g. "http://127.0.0.1:5000": the host's own address,
    /// or the public address it is configured with.
    /// </summary>
    public string BaseUrl { get; }

    /// <summary>Cancelled when the server is stopping and can no longer wait for the request.</summary>
    public CancellationToken Aborted { get; }

    /// <summary>The decoded path segments.</summary>
    internal IReadOnlyList<string> Segments { get; }

    /// <summary>The first value of a request header, or null.</summary>
    public string? Header(string name) => header(name);

    /// <summary>Every value of a query parameter, decoded; empty when it is absent.</summary>
    public IReadOnlyList<string> QueryValues(string name)
    {
        queryValues ??= ParseQuery(query);
        return queryValues.TryGetValue(name, out var values) ? values : [];
    }

    /// <summary>The values of a query parameter joined by commas; "" when it is absent.</summary>
    public string Query(string name) => string.Join(',', QueryValues(name));

    /// <summary>The value a "{name}" segment of the route matched.</summary>
    public string Route(string name) => routeValues != null && routeValues.TryGetValue(name, out var value) ? value : "";

    internal void SetRouteValues(Dictionary<string, string>? values) => routeValues = values;

    /// <summary>
    /// Makes the request from an origin-form target ("/path?query"); null when the target's percent-encoding or
    /// UTF-8 is invalid. Both hosts come through here, so that they see the same paths.
    /// </summary>
    internal static ServerRequest? Create(string method, string target, string baseUrl, Func<string, string?> header, CancellationToken aborted)
    {
        var mark = target.IndexOf('?', StringComparison.Ordinal);
        var rawPath = mark < 0 ? target : target[..mark];
        var query = mark < 0 ? "" : target[(mark + 1)..];

        // Dot segments are resolved on the path as sent, before decoding, so that "%2E%2E" stays a name.
        var segments = new List<string>();
        var raw = rawPath[1..].Split('/');
        for (var i = 0; i < raw.Length; i++)
        {
            var last = i == raw.Length - 1;
            switch (raw[i])
            {
                case ".":
                    if (last)
                    {
                        segments.Add("");
                    }

                    break;
                case "..":
                    if (segments.Count > 0)
                    {
                        segments.RemoveAt(segments.Count - 1);
                    }

                    if (last)
                    {
                        segments.Add("");
                    }

                    break;
                default:
                    var decoded = Decode(raw[i]);
                    if (decoded == null)
                    {
                        return null;
                    }

                    segments.Add(decoded);
                    break;
            }
        }

        if (segments.Count == 1 && segments[0].Length == 0)
        {
            segments.Clear();
        }

        return new ServerRequest(method, header, baseUrl, segments, query, aborted);
    }

    // Strict percent-decoding of one path segment: a stray '%' or bytes that are not UTF-8 make the path invalid.
    private static string? Decode(string segment)
    {
        if (!segment.Contains('%', StringComparison.Ordinal))
        {
            return segment;
        }

        var bytes = new List<byte>(segment.Length);
        for (var i = 0; i < segment.Length; i++)
        {
            var c = segment[i];
            if (c != '%')
            {
                bytes.Add((byte)c);
                continue;
            }

            if (i + 2 >= segment.Length || !char.IsAsciiHexDigit(segment[i + 1]) || !char.IsAsciiHexDigit(segment[i + 2]))
            {
                return null;
            }

            bytes.Add((byte)Convert.FromHexString(segment.AsSpan(i + 1, 2))[0]);
            i += 2;
        }

        try
        {
            return StrictUtf8.GetString([.. bytes]);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    // Query values are decoded leniently, as browsers and clients write them: '+' is a space, a stray '%' stays.
    private static Dictionary<string, List<string>> ParseQuery(string text)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var name = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            if (!result.TryGetValue(name, out var values))
            {
                result[name] = values = [];
            }

            values.Add(value);
        }

        return result;
    }
}
