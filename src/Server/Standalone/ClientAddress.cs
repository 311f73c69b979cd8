namespace Dating.Server.Standalone;

/// <summary>The address a server's own clients reach it on: one bound to every interface is reached on loopback.</summary>
internal static class ClientAddress
{
    public static string Of(string bound)
    {
        var text = bound.TrimEnd('/');
        if (!Uri.TryCreate(text.Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri))
        {
            return text;
        }

        var host = uri.Host is "0.0.0.0" ? "127.0.0.1" : uri.Host is "[::]" ? "[::1]" : uri.Host;
        return $"{uri.Scheme}://{host}:{uri.Port}";
    }
}
