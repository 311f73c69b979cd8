namespace Dating.Platform;

/// <summary>
/// An asynchronous web request: a done flag, an error text (empty on success; an HTTP error status is an error),
/// the response text and bytes, and for pictures the decoded picture.
/// </summary>
public sealed class WebRequest(string url) : IWait
{
    private volatile bool isDone;

    /// <summary>The requested URL.</summary>
    public string Url { get; } = url;

    /// <summary>True once the request has ended, with or without success.</summary>
    public bool IsDone => isDone;

    /// <summary>Empty on success, otherwise what went wrong.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status code, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body as UTF-8 text (empty for a picture request or on failure).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The response body's bytes (empty on failure).</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>For a picture request, the decoded picture; null when it failed or did not decode.</summary>
    public Picture? Picture { get; private set; }

    /// <summary>Completes the request; called once by the web layer from its background thread.</summary>
    public void Complete(int statusCode, string error, string text, byte[] bytes, Picture? picture)
    {
        StatusCode = statusCode;
        Error = error;
        Text = text;
        Bytes = bytes;
        Picture = picture;
        isDone = true;
    }
}
