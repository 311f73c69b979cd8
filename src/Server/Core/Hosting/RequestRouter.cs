namespace Dating.Server.Hosting;

/// <summary>
/// Maps paths to handlers. A route is a path of literal segments (matched ignoring case) and "{name}" segments,
/// each of which matches one whole non-empty segment; a trailing slash is ignored. Routes answer GET and HEAD.
/// </summary>
public sealed class RequestRouter
{
    private readonly List<(string[] Segments, RequestHandler Handler)> routes = [];

    /// <summary>Adds a route, e.g. "/photos/{name}".</summary>
    public void MapGet(string template, RequestHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!template.StartsWith('/'))
        {
            throw new ArgumentException("A route starts with '/'.", nameof(template));
        }

        routes.Add((template.Split('/', StringSplitOptions.RemoveEmptyEntries), handler));
    }

    /// <summary>
    /// Finds the handler for a request and sets its route values. Returns null with 404 when no route has the path,
    /// or 405 when one has it but not for the method.
    /// </summary>
    internal RequestHandler? Find(ServerRequest request, out int status)
    {
        var path = request.Segments;
        var count = path.Count > 0 && path[^1].Length == 0 ? path.Count - 1 : path.Count;
        foreach (var (segments, handler) in routes)
        {
            if (segments.Length != count)
            {
                continue;
            }

            Dictionary<string, string>? values = null;
            var matched = true;
            for (var i = 0; i < count && matched; i++)
            {
                var part = segments[i];
                if (part.StartsWith('{') && part.EndsWith('}'))
                {
                    matched = path[i].Length > 0;
                    (values ??= new(StringComparer.Ordinal))[part[1..^1]] = path[i];
                }
                else
                {
                    matched = part.Equals(path[i], StringComparison.OrdinalIgnoreCase);
                }
            }

            if (matched)
            {
                if (request.Method is not ("GET" or "HEAD"))
                {
                    status = 405;
                    return null;
                }

                request.SetRouteValues(values);
                status = 200;
                return handler;
            }
        }

        status = 404;
        return null;
    }
}
